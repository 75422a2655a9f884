/*
 * Drives forms and scene objects with small Lua controllers written into a temporary project, and
 * checks which callbacks reach them, in what order and with what arguments. Most controllers
 * append strings to the Lua table LuaMain.calls, and Calls() copies that table back for the
 * assertions. The Lua host is reached through the static GameEntry and has to be started with Init
 * before a form or object that needs its controller is made; one test leaves that out on purpose.
 * Form tests use table ids, while scene objects find their controller by object name.
 */
using Zund.Lua;
using Zund.Engine;
using Zund.Engine.UI;
using ZUND;

namespace Client.Tests.UI;

public class LuaControllerTests
{
    /// <summary>
    /// The calls table has to exist before a controller loads, because the controllers that record
    /// take it into a local as their first step.
    /// </summary>
    private const string Main = "LuaMain = { calls = {} }";

    /// <summary>A controller that records every call into LuaMain.calls, with its chunk name and environment checks.</summary>
    private const string LoginCtrl = """
        local calls = LuaMain.calls
        local function add(s) calls[#calls + 1] = s end
        local function chunkName() return (select(2, pcall(error, "", 3)):match('^%[string "(.-)"%]')) end
        add("chunk " .. chunkName())
        leaked = "form"
        function awake() add("awake " .. tostring(go.SceneObject.Name) .. " " .. Title.Value .. " " .. tostring(Shared == Second)) end
        function OnInit(u) add("init [" .. u .. "]") end
        function OnOpen(u) add("open [" .. u .. "]") end
        function OnUpdate(t) if not updated then updated = true add("update") end end
        function OnPause(u) add("pause [" .. u .. "]") end
        function OnResume(u) add("resume [" .. u .. "]") end
        function OnRefocus(u) add("refocus [" .. u .. "]") end
        function OnClose(u) add("close [" .. u .. "]") end
        function OnDestroy(u) add("destroy [" .. u .. "]") end
        """;

    /// <summary>
    /// Shared is injected twice on purpose. The Lua variable ends up with the last value, so Shared
    /// == Second is true in awake, while GetUIDot returns the first. A ref with a component yields
    /// that component; one without yields the scene object.
    /// </summary>
    private const string LoginPrefab = """
        { "name": "LoginForm", "components": [
            { "type": "LuaFormHelper", "fields": { "injections": [
                { "name": "Title", "value": { "ref": "LoginForm/Title", "component": "Text" } },
                { "name": "Shared", "value": { "ref": "LoginForm/First" } },
                { "name": "Shared", "value": { "ref": "LoginForm/Second" } },
                { "name": "Second", "value": { "ref": "LoginForm/Second" } } ] } } ],
          "children": [
            { "name": "Title", "components": [ { "type": "Text", "fields": { "text": "#登录" } } ] },
            { "name": "First" }, { "name": "Second" } ] }
        """;

    /// <summary>
    /// A null ctrl leaves the controller's file out of the project, and start: false leaves the Lua
    /// host unstarted. The prefab is written in both cases.
    /// </summary>
    private static FormWorld World(string? ctrl = LoginCtrl, bool start = true)
    {
        var scripts = new Dictionary<string, string> { ["LuaMain"] = Main };
        if (ctrl != null) scripts["UI.Controller.LoginFormCtrl"] = ctrl;
        var world = new FormWorld(scripts, root => FormWorld.WritePrefab(root, "LoginForm", LoginPrefab));
        if (start) GameEntry.Mondel!.Init();
        return world;
    }

    /// <summary>
    /// Lua arrays count from 1 and the keys are 64-bit integers, hence the range from 1 and the
    /// cast to long. The key count serves as the length because scripts only append to the table.
    /// The result is a copy and does not follow later calls.
    /// </summary>
    private static List<string> Calls()
    {
        var table = (LuaTable)GameEntry.Mondel!.LuaManager!.LuaMain!["calls"];
        return Enumerable.Range(1, table.Keys.Count).Select(i => (string)table[(long)i]).ToList();
    }

    [Fact]
    public void A_form_controller_follows_the_whole_life_cycle_of_its_form()
    {
        using var world = World();
        // The number 42 reaches OnInit and OnOpen as text. The later callbacks are called without
        // user data and record an empty pair of brackets.
        var form = world.Open<LuaFormHelper>(902, 42);
        world.Step();
        UIExtension.RefocusUIFormById(world.UI, 902);
        // The dialog is there to cover the form for a while and is closed before the form itself.
        var cover = UIExtension.OpenUIForm(world.UI, 101, new DialogParams("t", "m", null));
        world.Settle();
        world.UI.CloseUIForm(cover!.Value);
        form.Close(true);
        world.Step();

        // The chunk runs before awake, and awake already sees the injected Title. The controller
        // records just its first update, so the list does not depend on the number of frames.
        // Pause and resume entries are filtered out here and have a test of their own.
        Assert.Equal(new[]
        {
            "chunk LoginFormCtrl.lua", "awake LoginForm(Clone) #登录 true", "init [42]", "open [42]", "update",
            "refocus []", "close []", "destroy []",
        }, Calls().Where(c => !c.StartsWith("pause", StringComparison.Ordinal) && !c.StartsWith("resume", StringComparison.Ordinal)));
        Assert.Empty(world.Errors);
    }

    // What a script does with a stack of its forms: opens a dozen, refocuses and closes some by their serial ids;
    // each controller counts its updates. The manager keeps the order the script expects, and every open form
    // updates once a frame, the closed ones not at all.
    [Fact]
    public void A_script_stacks_refocuses_and_closes_many_forms_and_each_controller_updates_while_not_paused()
    {
        // Each form runs the chunk for itself, so the local id is its own; it is the number passed
        // as user data. OnClose removes the counter, so an update after closing would add 1 to nil
        // and show up in world.Errors.
        const string ctrl = """
            local id
            function OnOpen(u) id = tonumber(u) LuaMain.updates[id] = 0 LuaMain.forms[id] = go end
            function OnUpdate(t) LuaMain.updates[id] = LuaMain.updates[id] + 1 end
            function OnClose(u) LuaMain.updates[id] = nil end
            """;
        // Row 904 reuses the LoginForm prefab with its first flag True, where row 902 has False;
        // the twelve forms opened below are all of this one id.
        var table = FormWorld.FormTable + "\n\t904\tStack\tLoginForm\tDefault\tTrue\tFalse\n";
        var scripts = new Dictionary<string, string> { ["LuaMain"] = Main, ["UI.Controller.LoginFormCtrl"] = ctrl };
        using var world = new FormWorld(scripts, root => FormWorld.WritePrefab(root, "LoginForm", LoginPrefab), table);
        GameEntry.Mondel!.Init();
        var env = GameEntry.Mondel.LuaManager!.GetLuaEnv()!;
        // The loop index goes along as user data, and serials maps it to the serial id that
        // OpenUIForm returns.
        env.Run("""
            LuaMain.updates = {}
            LuaMain.forms = {}
            LuaMain.serials = {}
            local UI = Host.ZUND.UIExtension
            local entry = Host.ZUND.GameEntry
            for i = 1, 12 do LuaMain.serials[i] = UI.OpenUIForm(entry.UI, 904, i) end
            """, "stack");
        // LuaMain.forms is filled in OnOpen, so all the forms must be open before the next chunk
        // looks them up.
        world.Settle();
        // Refocusing moves a form to the top. After 1, 5 and 3 the order from the top is 3, 5, 1,
        // 12, 11, 10, 9, 8, 7, 6, 4, 2; closing 12, 2 and 5 leaves 3, 1, 11, 10, 9, 8, 7, 6, 4.
        env.Run("""
            local entry = Host.ZUND.GameEntry
            for _, i in ipairs({ 1, 5, 3 }) do entry.UI:RefocusUIForm(LuaMain.forms[i].UIForm, nil) end
            for _, i in ipairs({ 12, 2, 5 }) do entry.UI:CloseUIForm(LuaMain.forms[i].UIForm, nil) end
            """, "stack changes");
        // Taken after the stack has changed, so the difference covers exactly the three frames
        // that follow.
        var before = Updates(env);
        world.Step(3);

        // Top first: refocused 3, then 1 (5 was refocused and closed), then the rest newest first.
        int[] top = [3, 1, 11, 10, 9, 8, 7, 6, 4];
        var serials = (LuaTable)((LuaTable)env.GetGlobal("LuaMain")!)["serials"];
        Assert.Equal(top.Select(i => (long)serials[(long)i]!), world.UI.GetUIGroup("Default")!.GetAllUIForms().Select(f => (long)f.SerialId));
        var after = Updates(env);
        // The closed forms 12, 2 and 5 have removed their counters, so only the nine open ones
        // remain as keys.
        Assert.Equal(top.Order(), after.Keys.Order());
        foreach (var i in top) Assert.Equal(before[i] + 3, after[i]);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// Copies the counters out of Lua, because the table itself goes on changing while frames are
    /// stepped.
    /// </summary>
    private static Dictionary<int, long> Updates(LuaEnvironment env)
    {
        var updates = (LuaTable)((LuaTable)env.GetGlobal("LuaMain")!)["updates"];
        return updates.Keys.ToDictionary(k => (int)(long)k!, k => (long)updates[k]!);
    }

    [Fact]
    public void Pause_and_resume_reach_the_controller_when_a_pausing_form_covers_it()
    {
        using var world = World();
        // Form 900 needs this prefab on disk before it is opened; the component is given by the
        // full name of a type in the test project.
        FormWorld.WritePrefab(world.Root, "TestForm", """{ "name": "TestForm", "components": [ { "type": "Client.Tests.UI.ProbeForm" } ] }""");
        world.Open<LuaFormHelper>(902);
        var cover = UIExtension.OpenUIForm(world.UI, 900);
        world.Settle();
        world.UI.CloseUIForm(cover!.Value);

        // No frame is stepped after CloseUIForm, so the resume has to arrive within that call.
        Assert.Equal(new[] { "pause []", "resume []" }, Calls().Where(c => c.StartsWith("pause", StringComparison.Ordinal) || c.StartsWith("resume", StringComparison.Ordinal)));
    }

    [Fact]
    public void Injections_become_variables_of_the_controller_only_and_GetUIDot_finds_the_first_by_exact_name()
    {
        using var world = World();
        var form = world.Open<LuaFormHelper>(902);

        // Here the first of the two Shared entries counts, whereas the Lua variable holds the
        // second. The lookup is case-sensitive and gives null for an unknown name.
        Assert.Equal("First", ((SceneObject)form.GetUIDot("Shared")!).Name);
        Assert.Null(form.GetUIDot("shared"));
        Assert.Null(form.GetUIDot("Nothing"));
        Assert.Contains("awake LoginForm(Clone) #登录 true", Calls());
        var env = GameEntry.Mondel!.LuaManager!.GetLuaEnv()!;
        // The chunk assigns leaked without local. It must land in the form's own table, checked
        // below, and not in the shared globals, where forms would overwrite each other's values.
        Assert.Null(env.GetGlobal("leaked"));
        Assert.Null(env.GetGlobal("Title"));
        Assert.Equal("form", form.scriptEnv!["leaked"]);
    }

    [Fact]
    public void A_failing_controller_chunk_is_logged_and_the_form_opens_without_a_controller()
    {
        // The error is raised while the chunk loads, before it can define a callback.
        using var world = World("error('broken controller')");
        var form = world.Open<LuaFormHelper>(902);

        Assert.True(form.Available);
        Assert.Contains(world.Errors, e => e.StartsWith("mOndel exception : ", StringComparison.Ordinal) && e.Contains("broken controller"));
    }

    [Fact]
    public void A_missing_controller_module_is_logged_by_the_loader_and_the_form_still_opens()
    {
        using var world = World(ctrl: null);
        var form = world.Open<LuaFormHelper>(902);
        Assert.True(form.Available);
        // The message has to name the file that was looked for, so that a missing script can be
        // traced from the log.
        Assert.Contains(world.Errors, e => e.Contains("LoginFormCtrl.lua.txt") && e.EndsWith("File Load Failed：", StringComparison.Ordinal));
    }

    [Fact]
    public void An_error_in_a_controller_callback_is_logged_on_every_call_and_the_form_goes_on()
    {
        using var world = World("function OnUpdate(t) error('update failed') end");
        var form = world.Open<LuaFormHelper>(902);
        // Opening the form may already have run some updates, so the count starts from here.
        // Exactly one more error per frame shows that a failing callback stays connected.
        var before = world.Errors.Count(e => e.Contains("update failed"));
        world.Step(3);

        Assert.Equal(before + 3, world.Errors.Count(e => e.Contains("update failed")));
        Assert.True(form.Available);
    }

    [Fact]
    public void A_form_created_before_the_Lua_environment_exists_is_logged_and_skipped()
    {
        using var world = World(start: false);
        var form = world.Open<LuaFormHelper>(902, "x");
        Assert.True(form.Available);
        // Without an environment no controller table is made, and the log entry names the object
        // that was skipped.
        Assert.Null(form.scriptEnv);
        Assert.Contains(world.Errors, e => e.Contains("LoginForm(Clone)") && e.Contains("Lua environment does not exist"));
    }

    [Fact]
    public void Forms_closed_after_the_Lua_host_stopped_call_nothing_and_log_nothing()
    {
        using var world = World();
        var form = world.Open<LuaFormHelper>(902);
        // The host goes first, so the controller's OnClose and OnDestroy have nowhere to run when
        // the form closes. LuaMain went with the host, which leaves the error list as the thing to
        // check.
        GameEntry.Mondel!.LuaManager!.Dispose();
        form.Close(true);
        world.Step();

        Assert.True(form.IsDestroyed);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_form_table_is_disposed_when_the_form_is_destroyed()
    {
        using var world = World();
        var form = world.Open<LuaFormHelper>(902);
        // Kept before closing, because the form drops its own reference when it is destroyed.
        // Reading from the kept table must then throw, which shows that it was disposed and not
        // merely let go.
        var table = form.scriptEnv!;
        form.Close(true);
        world.Step();

        Assert.True(form.IsDestroyed);
        Assert.Null(form.scriptEnv);
        Assert.Empty(form.injections);
        Assert.ThrowsAny<Exception>(() => table["go"]);
    }

    [Fact]
    public void A_controller_opens_a_dialog_with_a_Lua_confirm_action()
    {
        using var world = World("""
            function awake()
                go:OpenDialog(2, "标题", "消息", function() LuaMain.calls[#LuaMain.calls + 1] = "confirmed" end)
            end
            """);
        world.Open<LuaFormHelper>(902);
        var dialog = world.World.FindComponents<NativeDialog>(includeInactive: true).Single();
        Assert.Equal(2, dialog.DialogMode);
        // Called directly instead of through a click: the point is that the Lua function given to
        // OpenDialog runs as the confirm action.
        dialog.OnConfirmButtonClick();
        Assert.Equal(new[] { "confirmed" }, Calls());
    }

    /// <summary>
    /// Weapon is read while the chunk itself runs, so the injections must be in place before that.
    /// The pcall sits directly in the chunk, so error level 2 names it; the controllers that wrap
    /// this in chunkName need level 3. OnFixedUpdate and OnFixUpdate are different callbacks,
    /// recorded as fixed and late.
    /// </summary>
    private const string BossCtrl = """
        local calls = LuaMain.calls
        local function add(s) calls[#calls + 1] = s end
        add("chunk " .. select(2, pcall(error, "", 2)):match('^%[string "(.-)"%]') .. " " .. tostring(Weapon and Weapon.Name))
        function awake() add("awake") end
        function OnStart(u) add("start [" .. u .. "]") end
        function OnUpdate(t) add("update") end
        function OnFixedUpdate(t) add("fixed") end
        function OnFixUpdate(t) add("late") end
        function OnDestroy(u) add("destroy [" .. u .. "]") end
        """;

    [Fact]
    public void A_scene_object_controller_hears_start_updates_fixed_steps_late_updates_and_destroy()
    {
        using var world = new FormWorld(new Dictionary<string, string> { ["LuaMain"] = Main, ["Scene.Controller.BossCtrl"] = BossCtrl });
        GameEntry.Mondel!.Init();
        var weapon = new SceneObject("Sword", world.World);
        var boss = new SceneObject("Boss", world.World);
        // An active object would run its controller as soon as the helper is added. Keeping it
        // inactive leaves time to set the injections; SetActive(true) then starts the chunk and
        // awake.
        boss.SetActive(false);
        var helper = boss.AddComponent<LuaSceneHelper>();
        helper.injections = [new Injection { name = "Weapon", value = weapon }];
        boss.SetActive(true);
        // A frame of 0.02 seconds is long enough for a fixed step to take place. The assertions
        // ask for one somewhere in the list, not at a set position.
        world.Step(1, 0.02f);
        // Kept before the object is destroyed, so that the disposal of the table can be checked at
        // the end.
        var table = helper.scriptEnv!;
        SceneObject.Destroy(boss);
        world.Step(1, 0.02f);

        var calls = Calls();
        Assert.Equal(new[] { "chunk BossCtrl.lua Sword", "awake", "start []" }, calls.Take(3));
        Assert.Contains("fixed", calls);
        Assert.True(calls.IndexOf("late") > calls.IndexOf("update"));
        Assert.Equal("destroy []", calls[^1]);
        Assert.ThrowsAny<Exception>(() => table["go"]);
    }

    /// <summary>
    /// The global made shows whether objects share a table: with a table each it is 1 every time,
    /// with a shared one it would count 1, 2, 3. The last number recorded is how many arguments the
    /// chunk received. Fail must stay on the ninth line, because the expected error texts contain
    /// that number.
    /// </summary>
    private const string MobCtrl = """
        local calls = LuaMain.calls
        local function add(s) calls[#calls + 1] = s end
        local function chunkName() return (select(2, pcall(error, "", 3)):match('^%[string "(.-)"%]')) end
        local steps = 0
        made = (made or 0) + 1
        add("chunk " .. chunkName() .. " " .. go.SceneObject.Name .. " " .. made .. " " .. select('#', ...))
        function OnUpdate(t) steps = steps + 1 end
        function Steps() return steps end
        function Fail() error("mob " .. go.SceneObject.Name) end
        """;

    [Fact]
    public void Objects_with_one_controller_each_run_its_text_in_their_own_table_and_a_changed_text_is_read_again()
    {
        using var world = new FormWorld(new Dictionary<string, string> { ["LuaMain"] = Main, ["Scene.Controller.MobCtrl"] = MobCtrl });
        GameEntry.Mondel!.Init();
        LuaSceneHelper Mob(string name) => new SceneObject(name, world.World).AddComponent<LuaSceneHelper>();
        // All three names lead to MobCtrl: the name is taken without (Clone) and what follows it.
        var mobs = new[] { Mob("Mob"), Mob("Mob(Clone)"), Mob("Mob(Clone)1") };
        world.Step(2);
        mobs[2].Enabled = false;
        world.Step(1);

        Assert.Equal(["chunk MobCtrl.lua Mob 1 0", "chunk MobCtrl.lua Mob(Clone) 1 0", "chunk MobCtrl.lua Mob(Clone)1 1 0"], Calls());
        // Two frames with all three enabled and one with the third disabled give 3, 3 and 2
        // updates. The local steps is separate for each object, though the text is the same.
        Assert.Equal([3L, 3L, 2L], mobs.Select(m => (long)((LuaFunction)m.scriptEnv!["Steps"]).Call()[0]!));
        // The first object ran the chunk itself, the others the compiled copy: their errors read alike.
        var errors = mobs.Select(m => Assert.Throws<LuaScriptException>(() => ((LuaFunction)m.scriptEnv!["Fail"]).Call()).LuaMessage).ToList();
        Assert.Equal(["[string \"MobCtrl.lua\"]:9: mob Mob", "[string \"MobCtrl.lua\"]:9: mob Mob(Clone)", "[string \"MobCtrl.lua\"]:9: mob Mob(Clone)1"], errors);

        // The next object must run the new text, not a compiled copy of the old one. Its entry is
        // there without a frame being stepped, because the chunk runs while the component is
        // added.
        world.WriteScript("Scene.Controller.MobCtrl", "LuaMain.calls[#LuaMain.calls + 1] = 'second text ' .. go.SceneObject.Name");
        Mob("Mob(Clone)2");
        Assert.Equal("second text Mob(Clone)2", Calls()[^1]);
        world.WriteScript("Scene.Controller.MobCtrl", "error('mob broken')");
        Mob("Mob(Clone)3");
        Mob("Mob(Clone)4");
        // Both objects log the error, so a text that failed once is tried and reported again for
        // the next object.
        Assert.Equal(2, world.Errors.Count(e => e.Contains("mob broken")));
    }

    [Fact]
    public void A_Lua_table_given_as_sound_user_data_hears_OnCompleted_with_the_audio_source()
    {
        // OnCompleted is declared with source as its first parameter, so it has to be called
        // without the table as self. The sound file is the game's own, placed where the sound
        // row's asset name leads.
        using var world = new FormWorld(
            new Dictionary<string, string> { ["LuaMain"] = Main + "\nLuaMain.done = { OnCompleted = function(source) LuaMain.calls[#LuaMain.calls + 1] = 'completed ' .. tostring(source ~= nil) end }" },
            root => GameContent.Provide(root, "Assets/GameMain/AssetBundle/UI/UISounds/ui_click.ogg"));
        GameEntry.Mondel!.Init();
        GameEntry.Sound!.AddSoundGroup("UISound");
        GameEntry.DataTable!.CreateDataTable<DRUISound>().ParseText("UISound", "\t1\tclick\tui_click\t0\t1", null);

        SoundExtension.PlayUISound(GameEntry.Sound, 1, GameEntry.Mondel.LuaManager!.LuaMain!["done"]);
        // Loading and playing take real time, so each frame is followed by a short sleep. The loop
        // ends at the first call; after 300 frames without one the list is still empty and the
        // assertion fails.
        for (var i = 0; i < 300 && Calls().Count == 0; i++) { world.Step(); Thread.Sleep(1); }
        Assert.Equal(new[] { "completed true" }, Calls());
    }
}
