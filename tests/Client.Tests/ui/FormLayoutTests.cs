/*
 * Opens forms from their prefab files in a headless world, once per window size, and compares the
 * screen rectangles of their listed elements. The Forms list drives both the theory cases and the
 * element paths, while the table text gives the game the rows it opens forms by. Each case writes
 * stub Lua controllers, sets the window size, opens the form, forces a layout and then checks
 * bounds and pairwise overlap.
 */
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.UI;

/// <summary>
/// The game's forms laid out at a 16:9, a 4:3 and a portrait 9:16 window: every element a player reads or presses
/// stays on screen and clear of the others. The controllers are left out: the places come from the forms' anchors
/// and the group canvas's scaler alone.
/// </summary>
public class FormLayoutTests
{
    /// <summary>
    /// Ids have to match rows of the form table, and elements are transform paths below the form's
    /// root. An element that is not listed here is not checked.
    /// </summary>
    private static readonly (int Id, string Form, string[] Elements)[] Forms =
    [
        (201, "LoginForm", ["Title", "Status", "StartButton", "DialogButton", "SettingsButton", "WebPictureButton"]),
        (202, "HomeForm", ["Title", "StatusText", "ItemList", "HintText", "PageView", "PageText", "FilterDropdown", "FilterText",
            "LabButton", "DemoButton", "RewardedVideoButton", "CloudSaveButton", "EditorUIButton", "BackButton"]),
        (300, "LabForm", ["ClickArea", "Panel/Title", "Panel/Status", "Panel/Rays", "Panel/Path", "Panel/Zlib", "Panel/Device",
            "Panel/Capture", "Panel/CastButton", "Panel/CaptureButton", "Panel/BackButton"]),
        (320, "DemoForm", ["Bar/Title", "Bar/Status", "Bar/BackButton"]),
        (330, "SdkEventsForm", ["Panel/Title", "Panel/Status", "Panel/Events", "Panel/ActionButton", "Panel/CloseButton"]),
        (106, "SettingForm", ["Panel/Title", "Panel/MusicLabel", "Panel/MusicMuteToggle", "Panel/MusicVolumeSlider", "Panel/SoundLabel",
            "Panel/SoundMuteToggle", "Panel/SoundVolumeSlider", "Panel/UISoundLabel", "Panel/UISoundMuteToggle", "Panel/UISoundVolumeSlider",
            "Panel/LanguageLabel", "Panel/Languages", "Panel/LanguageTips", "Panel/SubmitButton"]),
    ];

    /// <summary>
    /// The empty first line supplies the line break that FormTable lacks after its last row. The
    /// test removes row 902, because it names LoginForm as row 201 does. That removal matches the
    /// exact text, so a change to the row in FormTable must be repeated there.
    /// </summary>
    private const string Table = FormWorld.FormTable + """

        	201	Login	LoginForm	Default	False	True
        	202	Home	HomeForm	Default	False	True
        	300	Lab	LabForm	Default	False	True
        	320	Demo	DemoForm	Default	False	False
        	330	SDK events	SdkEventsForm	Dialog	False	True
        """;

    public static TheoryData<int, int, int> Cases()
    {
        // Six forms at three sizes give 18 cases, and a form added to the list is covered at every
        // size.
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (720, 1280) })
            foreach (var form in Forms) data.Add(form.Id, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_element_of_a_form_stays_on_screen_and_clear_of_the_others(int formId, int width, int height)
    {
        var (_, formName, elements) = Forms.Single(f => f.Id == formId);
        using var world = new FormWorld(prepare: root =>
        {
            if (formId != 106) GameContent.Provide(root, AssetUtility.GetUIFormAsset(formName)); // the settings form is there already
            Directory.CreateDirectory(Path.Combine(root, "Assets/GameMain/LuaScripts/UI/Controller"));
            // The stub holds only a Lua comment, so no controller code can move or hide elements.
            File.WriteAllText(Path.Combine(root, $"Assets/GameMain/LuaScripts/UI/Controller/{formName}Ctrl.lua.txt"), "-- places only");
            File.WriteAllText(Path.Combine(root, "Assets/GameMain/LuaScripts/LuaMain.lua.txt"), "LuaMain = {}");
        }, formTable: Table.Replace("\t902\tLua\tLoginForm\tDefault\tFalse\tFalse\n", ""));
        GameEntry.Mondel!.Init();
        // The world starts at 1280x720; the size is changed before the form opens so that its
        // layout is worked out for the tested window.
        world.World.Screen.Width = width;
        world.World.Screen.Height = height;
        var form = formId == 106 ? (UGuiForm)world.Open<SettingForm>(formId) : world.Open<LuaFormHelper>(formId);
        world.World.Step(0.02f);
        // Layout is run explicitly so the rectangles are current when read. The loop walks a copy
        // of the canvas list, so a change to the list during an update cannot break it.
        foreach (var canvas in world.World.Module<UiRegistry>().Canvases.ToArray()) canvas.UpdateLayout();

        var screen = new Rect(0, 0, width, height);
        // A path that is not in the prefab throws with its name, so a renamed element cannot drop
        // out of the check unnoticed.
        var rects = elements.Select(path => (path, rect: (form.Transform.Find(path) ?? throw new InvalidOperationException(
            $"{formName} has no '{path}'")).SceneObject.GetComponent<UiRect>()!.ScreenRect)).ToArray();
        foreach (var (path, rect) in rects)
            Assert.True(Inside(rect, screen), $"{formName}/{path} at {rect} leaves the {width}x{height} screen");
        // Starting j after i compares each pair once and never an element with itself.
        for (var i = 0; i < rects.Length; i++)
            for (var j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(rects[i].rect, rects[j].rect),
                    $"{formName} at {width}x{height}: {rects[i].path} {rects[i].rect} overlaps {rects[j].path} {rects[j].rect}");
    }

    /// <summary>
    /// In pixels; it absorbs rounding from canvas scaling at the edges.
    /// </summary>
    private const float Tolerance = 0.5f;

    private static bool Inside(Rect r, Rect screen) =>
        r.X >= screen.X - Tolerance && r.Y >= screen.Y - Tolerance && r.XMax <= screen.XMax + Tolerance && r.YMax <= screen.YMax + Tolerance;

    /// <summary>
    /// Rectangles overlap only if they cut more than half a pixel into each other on both axes.
    /// With a ending at x = 100, b starting at 99.6 passes, since 99.6 is not below 99.5, but b
    /// starting at 99 overlaps if the y ranges do too.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - Tolerance && b.X < a.XMax - Tolerance && a.Y < b.YMax - Tolerance && b.Y < a.YMax - Tolerance;
}
