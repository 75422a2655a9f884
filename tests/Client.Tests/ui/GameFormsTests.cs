/*
 * Runs the game's own login, home and web picture prefabs with their Lua controllers in a
 * temporary project, and checks what a player would see and click. World() builds and starts that
 * project; a test then opens a form by its table id, steps frames so the controllers can run,
 * clicks through the event system and reads Text values back by transform path. The home form
 * tests create the item table before they open the form. GameEntry and WebHelper are static, so a
 * test disposes its world before it returns, and the one that sets a server address clears it
 * again.
 */
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.UI;

/// <summary>The game's own login and home forms with their Lua controllers, as shipped in the game folder.</summary>
public class GameFormsTests
{
    /// <summary>
    /// The raw string begins with an empty line, which puts the first added row on a line of its
    /// own after the shared table. World() cuts row 902 out of the result because it names the
    /// LoginForm prefab too, which leaves 201 as the id for it. That Replace matches the row tab
    /// for tab and changes nothing when the text differs.
    /// </summary>
    private const string Table = FormWorld.FormTable + """

        	201	Login	LoginForm	Default	False	True
        	202	Home	HomeForm	Default	False	True
        	360	Web picture	WebPictureForm	Dialog	False	True
        """;

    /// <summary>
    /// The order matters: the files must be in the project folder before Init starts the Lua host,
    /// and the dictionary is loaded before a test opens a form, so that controllers find their
    /// texts. The caller owns the returned world and disposes it.
    /// </summary>
    private static FormWorld World()
    {
        var world = new FormWorld(prepare: root =>
        {
            GameContent.Provide(root, AssetUtility.GetUIFormAsset("LoginForm"), AssetUtility.GetUIFormAsset("HomeForm"),
                AssetUtility.GetUIFormAsset("WebPictureForm"), "Assets/GameMain/LuaScripts/UI/Controller/WebPictureFormCtrl.lua.txt",
                "Assets/GameMain/LuaScripts/UI/Controller/LoginFormCtrl.lua.txt", "Assets/GameMain/LuaScripts/UI/Controller/HomeFormCtrl.lua.txt",
                "Assets/GameMain/LuaScripts/UI/Controller/LoadingFormCtrl.lua.txt", "Assets/GameMain/LuaScripts/Common/Texts.lua.txt");
            // The game's forms play music and sounds; without their tables nothing plays and nothing fails.
            File.WriteAllText(Path.Combine(root, "Assets/GameMain/LuaScripts/LuaMain.lua.txt"), "LuaMain = {}");
        }, formTable: Table.Replace("\t902\tLua\tLoginForm\tDefault\tFalse\tFalse\n", ""));
        // Init runs the one-line LuaMain written above, so the forms' controllers work without the
        // game's own start script.
        GameEntry.Mondel!.Init();
        world.EnterGame();
        GameContent.LoadDictionary(GameEntry.Localization!, "ChineseSimplified");
        return world;
    }

    /// <summary>
    /// The path is relative to the form's own transform, with a slash between levels. A missing
    /// child or component ends the test with a null reference, so a renamed prefab node shows up
    /// here.
    /// </summary>
    private static Text TextAt(UGuiForm form, string path) => form.Transform.Find(path)!.SceneObject.GetComponent<Text>()!;

    [Fact]
    public void The_login_form_is_filled_by_its_controller_and_its_buttons_open_a_dialog_settings_and_home()
    {
        using var world = World();
        var login = world.Open<LuaFormHelper>(201);
        world.Step(20);

        Assert.Equal("Zund 冒险", TextAt(login, "Title").Value);
        Assert.Equal("欢迎", TextAt(login, "Status").Value);
        Assert.Equal("开始游戏", TextAt(login, "StartButton/Text").Value);

        GameContent.Click(world.World, login.Transform.Find("DialogButton")!.SceneObject);
        world.Settle();
        var dialog = (DialogForm)UIExtension.GetUIForm(world.UI, UIFormId.DialogForm)!;
        // Mode 2 is also the branch of the prefab, Mode2, under which the confirm button is looked
        // up below.
        Assert.Equal(2, dialog.DialogMode);
        Assert.Equal("提示", TextAt(dialog, "Dialog/Panel/Title").Value);
        world.Step(20);
        GameContent.Click(world.World, dialog.Transform.Find("Dialog/Panel/Mode2/ConfirmButton")!.SceneObject);
        world.Step(20);
        Assert.Equal("已确认", TextAt(login, "Status").Value);

        GameContent.Click(world.World, login.Transform.Find("SettingsButton")!.SceneObject);
        world.Settle();
        Assert.NotNull(UIExtension.GetUIForm(world.UI, 106));
        // Clicks go through the event system to the middle of their target, so the settings form
        // is closed first to keep it from lying over the start button.
        UIExtension.GetUIForm(world.UI, 106)!.Close(true);

        GameContent.Click(world.World, login.Transform.Find("StartButton")!.SceneObject);
        world.Settle();
        world.Step(20);
        var home = UIExtension.GetUIForm(world.UI, UIFormId.HomeForm)!;
        Assert.Equal("主页", TextAt(home, "Title").Value);
        Assert.Equal("返回", TextAt(home, "BackButton/Text").Value);
        Assert.StartsWith("在线", TextAt(home, "StatusText").Value);
        // Going home must also close the login form, not just cover it.
        Assert.False(UIExtension.HasUIFormById(world.UI, UIFormId.LoginForm));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_login_forms_web_picture_button_opens_a_form_that_shows_the_picture_from_the_web_server()
    {
        // Declared outside the try so that it outlives the world: the world is disposed at the end
        // of the try block, then the address is cleared, and the server stops last.
        using var server = PythonPeer.FormChecker();
        try
        {
            using var world = World();
            // After the world: a new world starts without the address an earlier run's version reply gave.
            WebHelper.SetServerUrl(server.Url);
            var login = world.Open<LuaFormHelper>(201);
            world.Step(20);

            GameContent.Click(world.World, login.Transform.Find("WebPictureButton")!.SceneObject);
            world.Settle();
            var form = UIExtension.GetUIForm(world.UI, 360)!;
            var picture = form.Transform.Find("Panel/Picture")!.SceneObject.GetComponent<Image>()!;
            // Read before waiting for the picture, while the status still shows the download; the
            // prefix check leaves room for text after the address.
            Assert.StartsWith("下载中 " + server.Url + "picture.png", TextAt(form, "Panel/Status").Value);
            // The download finishes in its own time, so frames are stepped until the sprite
            // appears instead of for a fixed count.
            HeadlessStepping.StepUntil(world.World, () => picture.Sprite != null, "the picture");

            var texture = picture.Sprite!.Texture;
            Assert.Equal((3, 2), (texture.Width, texture.Height));
            // Four bytes make one RGBA pixel, so this checks that the first pixel is opaque red.
            // The white colour below leaves the picture untinted.
            Assert.Equal(new byte[] { 255, 0, 0, 255 }, texture.Pixels.Take(4));
            Assert.Equal(Color.White, picture.Color);
            Assert.Equal("3 × 2  " + server.Url + "picture.png", TextAt(form, "Panel/Status").Value);
            Assert.Empty(world.Errors);
        }
        finally
        {
            // The address is static and would otherwise reach the tests that run later.
            WebHelper.SetServerUrl(null);
        }
    }

    /// <summary>
    /// Reads the names of the list's visible cells in child order. Inactive children are skipped,
    /// so a cell that the list has put aside does not count as shown.
    /// </summary>
    private static string[] ShownNames(UGuiForm home)
    {
        var content = home.Transform.Find("ItemList/Viewport/Content")!;
        return Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).SceneObject)
            .Where(cell => cell.ActiveSelf).OrderBy(cell => cell.Transform.GetSiblingIndex())
            .Select(cell => cell.Transform.Find("Name")!.SceneObject.GetComponent<Text>()!.Value).ToArray();
    }

    [Fact]
    public void The_home_forms_list_shows_the_item_table_recycles_its_cells_and_reports_clicks_and_long_presses()
    {
        using var world = World();
        var items = File.ReadAllText(Path.Combine(GameContent.Folder, "Assets/GameMain/DataTables/Item.txt"));
        GameEntry.DataTable!.CreateDataTable<DRItem>().ParseText("Item", items, null);
        var home = world.Open<LuaFormHelper>(202);
        world.Step(5);
        var list = home.Transform.Find("ItemList")!.SceneObject.GetComponent<ScrollViewEx>()!;
        var content = home.Transform.Find("ItemList/Viewport/Content")!;
        // The list keeps an entry for each of the 60 rows, while the child count checked below
        // stays at ten or fewer: an entry has a cell object only while it needs one.
        Assert.Equal(60, list.cellList!.Count);
        Assert.Contains("金币", ShownNames(home));

        list.MoveToBottom();
        world.Step(2);
        Assert.Contains("铁剑", ShownNames(home)); // the last row
        Assert.DoesNotContain("金币", ShownNames(home));
        list.MoveToTop();
        world.Step(2);
        // Entry 0 lost its cell when the list went to the bottom; back at the top it must have one
        // again, filled with its own name.
        Assert.Equal("金币", list.cellList[0].go!.Transform.Find("Name")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.True(content.ChildCount <= 10, $"{content.ChildCount} cells made for a view of about seven");

        GameContent.Click(world.World, list.cellList[1].go!);
        world.Step(20);
        Assert.Equal("单击：能量药水", TextAt(home, "StatusText").Value);

        // Press takes no target. It acts where the click above left the pointer, which is why the
        // long press names the same item.
        world.Pointer.Press();
        world.Step(40);
        world.Pointer.Release();
        // Twenty more frames after the release show that letting go does not replace the long
        // press with a click.
        world.Step(20);
        Assert.Equal("长按：能量药水", TextAt(home, "StatusText").Value);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_home_forms_filter_line_and_caption_show_the_choices_made_so_far_after_each_choice()
    {
        using var world = World();
        GameEntry.DataTable!.CreateDataTable<DRItem>().ParseText("Item",
            File.ReadAllText(Path.Combine(GameContent.Folder, "Assets/GameMain/DataTables/Item.txt")), null);
        var home = world.Open<LuaFormHelper>(202);
        world.Step(5);
        var dropdown = home.Transform.Find("FilterDropdown")!.SceneObject;
        string Line() => TextAt(home, "FilterText").Value;
        string Caption() => TextAt(home, "FilterDropdown/Label").Value;
        // Child 0 of the content is not an option, so option n is child n + 1: Choose(1) clicks
        // child 2.
        void Choose(int option)
        {
            var content = dropdown.Transform.Find("Dropdown List/Viewport/Content")!;
            GameContent.Click(world.World, content.GetChild(option + 1).SceneObject);
        }

        Assert.Equal(("筛选：无", "选择筛选"), (Line(), Caption()));
        // The dropdown is opened once for all four choices, so its list must stay open after a
        // choice. Choosing an option again takes it out: 1, then 3, gives two names, a second 3
        // leaves the first, and a second 1 leaves none.
        GameContent.Click(world.World, dropdown);
        Choose(1);
        Assert.Equal(("筛选：药水", "药水"), (Line(), Caption()));
        Choose(3);
        Assert.Equal(("筛选：药水, 宝石", "药水, 宝石"), (Line(), Caption()));
        Choose(3);
        Assert.Equal(("筛选：药水", "药水"), (Line(), Caption()));
        Choose(1);
        Assert.Equal(("筛选：无", "选择筛选"), (Line(), Caption()));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_home_forms_first_leftward_page_drag_turns_to_the_second_page()
    {
        using var world = World();
        GameEntry.DataTable!.CreateDataTable<DRItem>().ParseText("Item",
            File.ReadAllText(Path.Combine(GameContent.Folder, "Assets/GameMain/DataTables/Item.txt")), null);
        var home = world.Open<LuaFormHelper>(202);
        world.Step(5);
        var pages = home.GetComponentInChildren<CustomUI.PageView>()!;
        Assert.Equal(0, pages.currentPageIndex);

        // Leftwards by 100 in five moves, then the page settles.
        world.Pointer.Drag(pages.SceneObject, new System.Numerics.Vector2(-100, 0), moves: 5);
        world.Step(29);

        // The index counts from zero and the label from one, so index 1 reads 2/3. With three
        // pages the scroll position is 1 / (3 − 1) = 0.5.
        Assert.Equal(1, pages.currentPageIndex);
        Assert.Equal("第 2/3 页", TextAt(home, "PageText").Value);
        Assert.Equal(0.5f, pages.scrollRect!.HorizontalNormalizedPosition, 2);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The flag is set to the opposite of the expected hit, so only the Lua result can explain the
    /// outcome. False and no return value both mean no hit, while 0 counts as true in Lua and gives
    /// a hit.
    /// </summary>
    [Theory]
    [InlineData("return false", true, false)]
    [InlineData("", true, false)]
    [InlineData("return 0", false, true)]
    public void The_focus_filter_follows_lua_truth_over_its_flag(string body, bool isFocus, bool hit)
    {
        using var world = World();
        var env = GameEntry.Mondel!.LuaManager!.GetLuaEnv()!;
        var focus = new SceneObject("Focus", world.World).AddComponent<UIFocus>();
        focus.IsFocus = isFocus;
        // The chunk below refers to Focus by name, so the global must be set before it runs.
        env.SetGlobal("Focus", focus);
        env.Run($"Focus:SetIsRaycastFunction(function(point, camera) {body} end)", "=test");
        Assert.Equal(hit, focus.IsRaycastLocationValid(System.Numerics.Vector2.Zero, null));
    }
}
