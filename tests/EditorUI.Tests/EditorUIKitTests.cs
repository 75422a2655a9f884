/*
 * Runs the EditorUI windows and the demo scene in a headless host and works them with simulated
 * clicks and typing. EditorUIWorld sets up the assets, dictionary, event system and canvas; tests
 * then create windows under its Parent or call LoadDemo. Click and Step advance the frames, so
 * input takes effect before the checks that follow. Disposing the world also clears the static
 * framework registry, which would otherwise outlive the host.
 */
using System.Numerics;
using EditorUI;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace EditorUI.Tests;

/// <summary>
/// The headless host of 1280 x 720 with the null renderer, reading the game's own window templates and demo scene,
/// with the game's simplified Chinese dictionary.
/// </summary>
internal sealed class EditorUIWorld : IDisposable
{
    public const string DemoScene = "Assets/GameMain/Scenes/EditorUIDemo.tranzel";
    private readonly HeadlessHost _host = new(new HeadlessHostSetup { ScreenWidth = 1280, ScreenHeight = 720, Renderer = true });
    private readonly SceneFileReader _reader;
    private readonly UiCanvasDrawer _drawer;

    /// <summary>
    /// The order matters: the reader needs the assets, and the assets load prefabs through the
    /// reader, so the prefab loader is added to the shared loaders once both exist. The dictionary
    /// is filled before any scene or window is created, because their texts are looked up in it.
    /// </summary>
    public EditorUIWorld()
    {
        var loaders = AssetLoaders.CreateDefault();
        var types = UIPrefabReading.CreateComponentTypes();
        // Lets the scene file name component types from the demo's own assembly.
        types.RegisterAssembly(typeof(EditorUIDemo).Assembly);
        var assets = new ProjectFolderAssets(RepoPaths.Game, loaders);
        _reader = new SceneFileReader(types, assets);
        _reader.RegisterPrefabLoader(loaders);
        var resources = World.Module<EngineResources>();
        // The world gets the same assets the reader uses, so templates loaded at run time come
        // from the game folder as well.
        resources.Assets = assets;
        resources.BuiltinFontAsset = "Assets/GameArt/AssetBundle/Fonts/WenQuanYiMicroHei.ttf";
        new SceneObject("EventSystem", World).AddComponent<UiEventSystem>();
        var localization = new SceneObject("Localization", World).AddComponent<Zund.Framework.LocalizationComponent>();
        var dictionary = System.Xml.Linq.XDocument.Load(Path.Combine(RepoPaths.Game, "Assets/GameMain/AssetBundle/Lang/ChineseSimplified/Default.xml"));
        foreach (var entry in dictionary.Descendants("String"))
            localization.AddRawString((string)entry.Attribute("Key")!, (string)entry.Attribute("Value")!);
        var canvas = new SceneObject("Canvas", World);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRaycaster>();
        Parent = canvas.Transform;
        _drawer = new UiCanvasDrawer(World);
    }

    public World World => _host.World;
    public Transform Parent { get; }
    public ScriptedInput Input => _host.Input;

    /// <summary>
    /// Loads the scene and runs one frame before handing out the demo. Single makes the call throw
    /// if the roots hold no EditorUIDemo or more than one.
    /// </summary>
    public EditorUIDemo LoadDemo()
    {
        _reader.LoadScene(World, File.ReadAllText(Path.Combine(RepoPaths.Game, DemoScene)), DemoScene);
        Step();
        return World.Roots.Select(r => r.GetComponent<EditorUIDemo>()).Single(d => d != null)!;
    }

    /// <summary>Frames of the host's length, each drawn.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The host steps first, so the drawing shows the state after that frame's updates. The
            // renderer is not null here because the setup asks for one.
            _host.Step();
            _host.Renderer!.BeginFrame();
            _drawer.Draw(_host.Renderer);
        }
    }

    /// <summary>Points at the middle of the object and presses in one frame, releases in the next.</summary>
    public void Click(Transform target)
    {
        _host.Pointer.MoveTo(target.SceneObject);
        _host.Pointer.Press();
        Step();
        _host.Pointer.Release();
        Step();
    }

    /// <summary>
    /// Throws with the path and the root's name when the child is missing, so a renamed object in a
    /// template is easy to find.
    /// </summary>
    public void Click(SceneObject root, string path) =>
        Click(root.Transform.Find(path) ?? throw new InvalidOperationException($"no '{path}' under '{root.Name}'"));

    /// <summary>
    /// The first part of the path names a root and the rest is searched below it:
    /// "EditorUIDemo/MainBox" looks for "MainBox" under EditorUIDemo. A root's name alone has no
    /// slash to match and throws.
    /// </summary>
    public Transform Find(string path) =>
        World.Roots.Select(r => path.StartsWith(r.Name + "/", StringComparison.Ordinal) ? r.Transform.Find(path[(r.Name.Length + 1)..]) : null)
            .FirstOrDefault(t => t != null) ?? throw new InvalidOperationException($"no '{path}'");

    public void Dispose()
    {
        _host.Dispose();
        // The registry is static, so entries left in it would still be there for the next test's
        // world.
        Zund.Framework.FrameworkRegistry.Clear();
    }
}

public class EditorUIKitTests
{
    [Fact]
    public void A_confirm_box_is_400_by_200_by_default_and_stays_open_when_yes_has_no_handler()
    {
        using var ui = new EditorUIWorld();
        var box = new ConfirmBox(ui.Parent);
        ui.Step();
        Assert.Equal(new Vector2(400f, 200f), box.Rect.Size);
        Assert.Same(ui.Parent, box.Root.Transform.Parent);

        // With no handler for yes, the click must neither fail nor close the box.
        ui.Click(box.Root, "Btn_Yes");
        Assert.False(box.Root.IsDestroyed);

        var said = new List<string>();
        // The box does not close by itself on a click, so the handler calls Close.
        box.onClickNo = () => { said.Add("no"); box.Close(); };
        ui.Click(box.Root, "Btn_No");
        Assert.Equal(["no"], said);
        Assert.True(box.Root.IsDestroyed);
    }

    [Fact]
    public void Windows_call_their_load_callback_before_the_constructor_returns_and_close_without_on_close()
    {
        using var ui = new EditorUIWorld();
        SceneObject? loadedScroll = null, loadedPanel = null;
        var scroll = new WindowScrollBox(ui.Parent, content => loadedScroll = content);
        // No frame has run yet, so the callback must have been called inside the constructor, with
        // the same object that ContentBox returns.
        Assert.Same(scroll.ContentBox, loadedScroll);
        Assert.Equal("Content", loadedScroll!.Name);
        var panel = new WindowPanelBox(ui.Parent, container => loadedPanel = container);
        Assert.Same(panel.Container, loadedPanel);
        ui.Step();

        // The panel opened last and lies on top.
        var closed = 0;
        panel.onClose = () => closed++;
        // The panel has to go first: it covers the scroll window, whose close button is clicked
        // afterwards.
        ui.Click(panel.GO, "TopBox/CloseBtn");
        Assert.Equal(1, closed);
        Assert.True(panel.GO.IsDestroyed);

        // This window has no onClose handler, and its button must still destroy it.
        ui.Click(scroll.GO, "TopBox/CloseBtn");
        Assert.True(scroll.GO.IsDestroyed);
    }

    [Fact]
    public void Each_log_adds_one_line_of_1000_by_30_and_the_scrollbar_reaches_the_bottom_only_after_the_frame()
    {
        using var ui = new EditorUIWorld();
        var demo = ui.LoadDemo();
        var console = demo.LogConsole;
        Assert.Same(ui.Find("EditorUIDemo/MainBox/LogConsole"), console.ScrollTF.Parent);
        var content = console.ScrollTF.Find("Viewport/Content")!;
        Assert.Same(content, console.Content);

        for (var i = 0; i < 12; i++) console.Log("line " + i);
        // The lines are there as soon as Log returns, without a frame in between.
        Assert.Equal(12, content.ChildCount);
        var line = content.GetChild(11).SceneObject;
        Assert.Equal("Text_LogMsg", line.Name);
        Assert.Equal(Layers.NameToLayer("UI"), line.Layer);
        Assert.Equal(new Vector2(1000f, 30f), line.GetComponent<UiRect>()!.Size);
        var text = line.GetComponent<Text>()!;
        Assert.Equal(("line 11", 14, Alignment.MiddleLeft), (text.Value, text.FontSize, text.Alignment));
        Assert.Equal("WenQuanYiMicroHei", text.Font!.Name);

        console.VerticalScrollbar.Value = 1f;
        ui.Click(ui.Find("EditorUIDemo/MenuLeft/ScrollBox/Viewport/Content/Btn_TestLogConsole"));
        // The new line is the last child, so the content keeps the messages in the order they were
        // logged.
        Assert.Equal("logConsole.Log> aasdadadsadsa", content.GetChild(content.ChildCount - 1).SceneObject.GetComponent<Text>()!.Value);

        // The routine waits for the end of the frame in which the line was added.
        console.VerticalScrollbar.Value = 1f;
        var routineHost = demo;
        routineHost.StartRoutine(console.ScrollToBottom());
        // Starting the routine does not move the bar at once: it stays at 1, the top, until the
        // frame has ended, and then reads 0, the bottom.
        Assert.Equal(1f, console.VerticalScrollbar.Value);
        ui.Step();
        Assert.Equal(0f, console.VerticalScrollbar.Value);
    }

    [Fact]
    public void The_input_box_returns_what_was_typed_with_a_backspace_and_a_chinese_character()
    {
        using var ui = new EditorUIWorld();
        var box = new InputTextBox(ui.Parent);
        ui.Step();
        Assert.Equal(new Vector2(400f, 200f), box.Rect.Size);
        // The click gives the field the focus; without it the typed text would have nowhere to go.
        ui.Click(box.Root, "Input_Text");
        ui.Input.Type("abc");
        ui.Step();
        // Every input gets a frame of its own, so the backspace removes the "c" of "abc" and the
        // Chinese character is then added to "ab".
        ui.Input.TapKey(Key.Backspace);
        ui.Step();
        ui.Input.Type("中");
        ui.Step();
        Assert.Equal("ab中", box.GetInputText());

        ui.Click(box.Root, "Btn_Yes");
        Assert.False(box.Root.IsDestroyed);
    }

    [Fact]
    public void The_demo_opens_each_window_and_logs_what_its_buttons_report()
    {
        using var ui = new EditorUIWorld();
        var demo = ui.LoadDemo();
        var main = ui.Find("EditorUIDemo/MainBox");
        var menu = "EditorUIDemo/MenuLeft/ScrollBox/Viewport/Content/";
        var lines = demo.LogConsole.Content;
        string[] Logged() => Enumerable.Range(0, lines.ChildCount).Select(i => lines.GetChild(i).SceneObject.GetComponent<Text>()!.Value).ToArray();
        // Opened windows become the last child of MainBox, so this must be read right after the
        // click that opens one and kept before the next is opened.
        SceneObject Newest() => main.GetChild(main.ChildCount - 1).SceneObject;

        ui.Click(ui.Find(menu + "Btn_TestConfirmBox"));
        var confirm = Newest();
        Assert.Equal("请确认是否继续？", confirm.Transform.Find("Text_Msg")!.SceneObject.GetComponent<Text>()!.Value);
        // Every text of the scene and the windows comes from the dictionary.
        Assert.Equal(("是", "否"), (confirm.Transform.Find("Btn_Yes/Text")!.SceneObject.GetComponent<Text>()!.Value,
            confirm.Transform.Find("Btn_No/Text")!.SceneObject.GetComponent<Text>()!.Value));
        Assert.Equal("确认框", ui.Find(menu + "Btn_TestConfirmBox").SceneObject.GetComponentInChildren<Text>()!.Value);
        // Unlike a bare ConfirmBox, the demo's box closes on yes, since the demo supplies a
        // handler.
        ui.Click(confirm, "Btn_Yes");
        Assert.True(confirm.IsDestroyed);

        ui.Click(ui.Find(menu + "Btn_TestInputTextBox"));
        var input = Newest();
        ui.Click(input, "Input_Text");
        ui.Input.Type("你好 zund");
        ui.Step();
        ui.Click(input, "Btn_Yes");

        ui.Click(ui.Find(menu + "Btn_TestWindowScrollBox"));
        var scroll = Newest();
        Assert.Equal("Test Msg", scroll.Transform.Find("ScrollBox/Viewport/Content/Text_Test")!.SceneObject.GetComponent<Text>()!.Value);
        ui.Click(scroll, "TopBox/CloseBtn");

        ui.Click(ui.Find(menu + "Btn_TestWindowPanelBox"));
        var panel = Newest();
        Assert.NotNull(panel.Transform.Find("Container/Text_Test"));
        ui.Click(panel, "TopBox/CloseBtn");

        // Six lines in click order: the confirm and input boxes log only when yes is clicked,
        // while the two windows log once on load and once on close. The comparison covers the
        // whole list, so any extra line would fail it.
        Assert.Equal([
            "logConsole.Log> ConfirmBox.clickYes",
            "logConsole.Log> InputTextBox.clickYes,inputText=你好 zund",
            "logConsole.Log> WindowScrollBox.onLoad",
            "logConsole.Log> WindowScrollBox.onClose",
            "logConsole.Log> WindowPanelBox.onLoad",
            "logConsole.Log> WindowPanelBox.onClose",
        ], Logged());
        Assert.True(scroll.IsDestroyed && panel.IsDestroyed);
    }
}
