/*
 * Tests the Lua host through its whole life: loading scripts from the project folder or a bundle,
 * calling the callbacks of LuaMain, logging, restarting and disposing. A test usually passes
 * script text to HostWorld, calls GameEntry.Mondel.Init(), which loads LuaMain and calls OnStart,
 * and then steps frames to drive OnUpdate. Results are read from what the script printed, from
 * fields it left in LuaMain, or from the error log. The bundle test builds its archive in memory
 * with Zip and masks it with the same Unmask that the host applies on loading.
 */
using System.IO.Compression;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Host;

public class LuaHostTests
{
    /// <summary>
    /// Each callback appends one line to LuaMain.calls, so the order of calls can be compared as a
    /// list. Two decimals keep the rounding digits of a float step out of the text.
    /// </summary>
    private const string RecordingMain = """
        LuaMain = { calls = {} }
        local calls = LuaMain.calls
        function LuaMain.OnSetSymbol(json) calls[#calls + 1] = "symbol " .. json end
        function LuaMain.OnStart() calls[#calls + 1] = "start" end
        function LuaMain.OnUpdate(dt, step) calls[#calls + 1] = string.format("update %.2f %.2f", dt, step) end
        function LuaMain.OnApplicationPause() calls[#calls + 1] = "pause" end
        function LuaMain.OnApplicationResume() calls[#calls + 1] = "resume" end
        """;

    /// <summary>
    /// Lua sequences start at 1, hence the range. The key count stands in for the length, which
    /// holds as long as the table has nothing but the positions 1 to n.
    /// </summary>
    private static List<string> Calls(HostWorld host)
    {
        var table = (Zund.Lua.LuaTable)host.Manager.LuaMain!["calls"];
        return Enumerable.Range(1, table.Keys.Count).Select(i => (string)table[(long)i]).ToList();
    }

    [Fact]
    public void LuaMain_hears_the_channel_symbol_then_start_then_an_update_per_frame()
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = RecordingMain });
        Assert.False(host.Manager.HasGameStart);
        // Frames before Init must leave no trace: the list below has two updates, for the two
        // steps after it.
        host.Step(2);

        GameEntry.Mondel!.Init();
        Assert.True(host.Manager.HasGameStart);
        host.Step(2);
        host.World.NotifyApplicationPause(true);
        host.World.NotifyApplicationPause(false);

        // Pause and resume stand directly after the updates because they are delivered at once,
        // with no frame between them.
        Assert.Equal(new[]
        {
            "symbol {\"CHANNEL_CODE\":\"ga_006\"}", "start",
            "update 0.02 0.02", "update 0.02 0.02", "pause", "resume",
        }, Calls(host));
    }

    [Fact]
    public void A_host_call_nlua_cannot_make_is_a_lua_error_the_script_catches()
    {
        using var host = new HostWorld(new Dictionary<string, string>
        {
            ["LuaMain"] = """
                LuaMain = {}
                local ok, message = pcall(function() return Host.ZUND.GameEntry.UI:GetComponent() end)
                print(ok, message)
                """,
        });
        GameEntry.Mondel!.Init();
        // GetComponent is called with nothing from which its type argument could be worked out.
        // The refusal is an ordinary Lua error, so pcall catches it, and the message names the
        // script and the line of the call.
        Assert.Contains(host.LuaPrints, line => line.StartsWith("false\tLuaMain:2: Component.GetComponent: its generic type arguments cannot be inferred", StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_cannot_download_into_a_file_outside_the_users_data_folder()
    {
        // The new GUID gives a path outside the user's data folder that no other run uses.
        var outside = Path.Combine(Path.GetTempPath(), "zund-outside-" + Guid.NewGuid().ToString("N") + ".bin");
        using var host = new HostWorld(new Dictionary<string, string>
        {
            ["LuaMain"] = $$"""
                LuaMain = {}
                print(pcall(function() return Host.ZUND.GameEntry.Download:AddDownload('{{outside}}', 'http://127.0.0.1:9/x') end))
                """,
        });
        GameEntry.Mondel!.Init();
        Assert.Contains(host.LuaPrints, line => line.StartsWith("false\tLuaMain:2: DownloadComponent.AddDownload: Download path", StringComparison.Ordinal) && line.Contains("is not a file inside the user's data folder"));
        // The path is refused before the download is queued, so nothing is left waiting.
        Assert.Equal(0, GameEntry.Download!.WaitingCount);
    }

    [Fact]
    public void A_window_minimised_and_restored_gives_LuaMain_pause_then_resume()
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = RecordingMain });
        GameEntry.Mondel!.Init();
        // Here pause comes from the window's background flag as the render loop sees it, and not
        // from a direct call to NotifyApplicationPause.
        var window = new NullRenderBackend();
        window.Open("test", 64, 32);
        var loop = new RenderLoop(host.World, window);
        window.IsInBackground = true;
        // The flag is noticed only while a frame runs, so each change needs a frame of its own.
        loop.RunFrame(0.02f);
        window.IsInBackground = false;
        loop.RunFrame(0.02f);
        // Once the updates are filtered out, the first two calls left are the symbol and the
        // start, which Skip drops.
        Assert.Equal(new[] { "pause", "resume" }, Calls(host).Where(call => !call.StartsWith("update", StringComparison.Ordinal)).Skip(2));
    }

    [Fact]
    public void Print_goes_to_the_log_as_LUA_and_tab_joined_values()
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {} print('hello', 1, nil, true)" });
        GameEntry.Mondel!.Init();
        // The nil in the middle has to keep its place and must not end the list of values.
        Assert.Contains("hello\t1\tnil\ttrue", host.LuaPrints);
    }

    [Fact]
    public void Dotted_module_names_load_from_folders_and_missing_or_empty_modules_fall_through()
    {
        // An assignment keeps only the first result of pcall, so missing and empty hold its
        // success flag. An empty file counts as a failed require, just like an absent one.
        var scripts = new Dictionary<string, string>
        {
            ["LuaMain"] = """
                LuaMain = {}
                LuaMain.ctrl = require("UI.Controller.LoginCtrl")
                LuaMain.missing = pcall(require, "UI.Nothing")
                LuaMain.empty = pcall(require, "Empty")
                """,
            ["UI.Controller.LoginCtrl"] = "return { name = 'login' }",
            ["Empty"] = "",
        };
        using var host = new HostWorld(scripts);
        GameEntry.Mondel!.Init();

        var main = host.Manager.LuaMain!;
        Assert.Equal("login", ((Zund.Lua.LuaTable)main["ctrl"])["name"]);
        Assert.Equal(false, main["missing"]);
        Assert.Equal(false, main["empty"]);
        // Path.Combine builds the expected path with the platform's own separators, as they appear
        // in the message. Nothing follows the colon, since no further reason is given.
        Assert.Contains(host.Errors, e => e.StartsWith("Lua ", StringComparison.Ordinal)
            && e.Contains(Path.Combine("Assets", "GameMain", "LuaScripts", "UI", "Nothing.lua.txt")) && e.EndsWith("File Load Failed：", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each asset name is tried against a root with and without a closing slash, and the answer
    /// must be the same. For a project folder zund-host-1, the last two cases ask for
    /// ../zund-host-1-outside/LuaMain.lua.txt.
    /// </summary>
    [Theory]
    [InlineData("", "Assets/GameMain/LuaScripts/LuaMain.lua.txt", true)]
    [InlineData("/", "Assets/GameMain/LuaScripts/LuaMain.lua.txt", true)]
    [InlineData("", "../{root}-outside/LuaMain.lua.txt", false)]
    [InlineData("/", "../{root}-outside/LuaMain.lua.txt", false)]
    public void Editor_scripts_load_from_the_project_folder_however_its_path_ends(string rootSuffix, string assetName, bool found)
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {}" });
        // A sibling folder whose name starts with the project folder's own name lies outside it all the same.
        var outside = host.Root + "-outside";
        Directory.CreateDirectory(outside);
        // The file really exists, so a null result means that the path was refused and not that
        // nothing was there.
        File.WriteAllText(Path.Combine(outside, "LuaMain.lua.txt"), "LuaMain = {}");
        // Changed only after the host is up, so the loader has to go by the root in force at the
        // time of the call.
        AppEnvironment.Current.ProjectRoot = host.Root + rootSuffix;
        try
        {
            var text = GameEntry.Mondel!.LoadAssetSync(assetName.Replace("{root}", Path.GetFileName(host.Root), StringComparison.Ordinal));

            Assert.Equal(found ? "LuaMain = {}" : null, text);
        }
        finally
        {
            // The folder lies beside the project folder and not in it, so the test removes it
            // itself.
            Directory.Delete(outside, true);
        }
    }

    [Theory]
    [InlineData("UI.Controller.LoginCtrl", "UI/Controller/LoginCtrl", true)]
    [InlineData("emmy_core", "emmy_core", false)]
    [InlineData("tools.emmy_core.debugger", "tools/emmy_core/debugger", false)]
    public void The_loader_rewrites_dots_and_never_looks_up_the_debugger_module(string module, string rewritten, bool looksUp)
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["UI.Controller.LoginCtrl"] = "return 1" });
        var name = module;
        // The name is passed by reference, and the loader rewrites it in place, even for a module
        // it then declines.
        var bytes = MondelManager.CustomLoader(ref name);

        Assert.Equal(rewritten, name);
        // A lookup that finds no file logs an error, so null bytes with no errors logged show that
        // the debugger module was not looked up at all.
        Assert.Equal(looksUp, bytes != null);
        Assert.Empty(host.Errors.Where(e => !e.Contains("zzz")).Select(e => e));
    }

    [Fact]
    public void Loadfile_and_dofile_read_the_games_scripts_as_require_does_and_no_file_beside_them()
    {
        var secret = Path.Combine(Path.GetTempPath(), "zund-secret-" + Guid.NewGuid().ToString("N") + ".lua");
        // A real, readable script on the disk, so that failing to open it can only be a refusal.
        File.WriteAllText(secret, "return 'read from the disk'");
        try
        {
            // The select(2, ...) calls keep the error message. Loadfile returns nil and the
            // message, while dofile raises an error and so needs pcall around it.
            var scripts = new Dictionary<string, string>
            {
                ["LuaMain"] = $$"""
                    LuaMain = {}
                    LuaMain.done = dofile("UI.Controller.LoginCtrl").name
                    LuaMain.loaded = loadfile("UI.Controller.LoginCtrl")().name
                    LuaMain.passwd = select(2, loadfile("/etc/passwd"))
                    LuaMain.secret = select(2, pcall(dofile, "{{secret}}"))
                    LuaMain.parent = select(2, loadfile("../../../../etc/passwd"))
                    """,
                ["UI.Controller.LoginCtrl"] = "return { name = 'login' }",
            };
            using var host = new HostWorld(scripts);
            GameEntry.Mondel!.Init();

            var main = host.Manager.LuaMain!;
            Assert.Equal("login", main["done"]);
            Assert.Equal("login", main["loaded"]);
            Assert.Contains("cannot open /etc/passwd: scripts are read through the game's loader", (string)main["passwd"]!);
            Assert.Contains($"cannot open {secret}", (string)main["secret"]!);
            Assert.Contains("cannot open ../../../../etc/passwd", (string)main["parent"]!);
        }
        finally
        {
            File.Delete(secret);
        }
    }

    /// <summary>
    /// Two load types are masked and one is plain, and the loader has to tell them apart by the
    /// resource list. The hash may be negative: on a little-endian machine -7 gives the key bytes
    /// F9 FF FF FF.
    /// </summary>
    [Theory]
    [InlineData(ResourceLoadType.FromMemoryQuickUnmask, 0x5A3C1F07)]
    [InlineData(ResourceLoadType.FromBinaryQuickUnmask, -7)]
    [InlineData(ResourceLoadType.FromMemory, 0x5A3C1F07)]
    public void A_bundle_is_unmasked_by_its_resource_hash_and_its_scripts_found_by_lower_case_path(ResourceLoadType loadType, int hash)
    {
        using var host = new HostWorld(editorResourceMode: false);
        var list = new ResourceList();
        list.AddResource(new ResourceInfo("LuaScripts", null, loadType, 0, hash, 0, 0));
        list.AddAsset("Assets/GameMain/LuaScripts/LuaMain.lua.txt", "LuaScripts");
        var resource = GameEntry.Resource!;
        resource.ResourceMode = ResourceMode.Package;
        resource.ReadOnlyPath = Path.Combine(host.Root, "package");
        // The list has to be on disk before InitResources reads it. It is the loader's only source
        // for the load type and hash, since LoadScriptBundle receives just the bytes and a file
        // name.
        ResourceListFile.Write(Path.Combine(resource.ReadOnlyPath, ResourceListFile.PackageListFileName), list);
        resource.InitResources(() => { });
        var bundle = Zip(("assets/gamemain/luascripts/luamain.lua.txt", "LuaMain = { loaded = 'from bundle' }"),
                         ("assets/gamemain/luascripts/ui/controller/loginctrl.lua.txt", "return 2"));
        // XOR with the same key undoes itself, so Unmask serves here to mask the bundle. It needs
        // at least 220 bytes, which the archive has to reach.
        if (list.Resources.Single().IsQuickUnmask) MondelComponent.Unmask(bundle, BitConverter.GetBytes(hash));

        GameEntry.Mondel!.LoadScriptBundle(bundle, "LuaScripts.dat");

        Assert.Empty(host.Errors);
        Assert.True(host.Manager.HasGameStart);
        Assert.Equal("from bundle", host.Manager.LuaMain!["loaded"]);
        // Asked for in mixed case but stored in lower case, so the loader has to lower the path
        // before it looks; the log line below shows the lowered form.
        Assert.Equal("return 2", GameEntry.Mondel.LoadAssetSync("Assets/GameMain/LuaScripts/UI/Controller/LoginCtrl.lua.txt"));
        Assert.Contains("LoadAsset assets/gamemain/luascripts/ui/controller/loginctrl.lua.txt", host.LogLines.Select(l => l.Text));
        // An absent script gives null and a logged error, not an exception.
        Assert.Null(GameEntry.Mondel.LoadAssetSync("Assets/GameMain/LuaScripts/Missing.lua.txt"));
        Assert.Contains("Lua assets/gamemain/luascripts/missing.lua.txt File Load Failed：", host.Errors);
    }

    [Fact]
    public void Unmasking_xors_the_first_220_bytes_with_the_key_bytes_in_turn()
    {
        // 300 bytes leave 80 beyond the masked stretch, which must come through unchanged.
        var bytes = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        var original = (byte[])bytes.Clone();
        var key = new byte[] { 0x11, 0x22, 0x33, 0x44 };

        MondelComponent.Unmask(bytes, key);

        for (var i = 0; i < 220; i++) Assert.Equal((byte)(original[i] ^ key[i % 4]), bytes[i]);
        Assert.Equal(original[220..], bytes[220..]);
        // States the rule again in fixed numbers, independent of the loop's own arithmetic: byte 3
        // takes the last key byte, and byte 4 starts again with the first.
        Assert.Equal(0x11, bytes[0] ^ original[0]);
        Assert.Equal(0x44, bytes[3] ^ original[3]);
        Assert.Equal(0x11, bytes[4] ^ original[4]);
    }

    [Fact]
    public void A_masked_bundle_under_220_bytes_is_refused()
    {
        // One byte short of the 220 that are masked. The key has a proper length, so the size of
        // the data is what is refused.
        var error = Assert.Throws<ArgumentException>(() => MondelComponent.Unmask(new byte[219], new byte[4]));
        Assert.Equal("Start index or length is invalid.", error.Message);
    }

    [Fact]
    public void A_full_collection_runs_on_every_hundredth_frame_only()
    {
        // OnStart stops Lua's own collector, so finalisers run only when the host forces a
        // collection. Each update leaves one unreachable table behind, whose finaliser notes the
        // value of frame. That variable is shared by them all, so they note its value at the time
        // of collection and not at their creation.
        const string main = """
            LuaMain = { collected = {} }
            local frame = 0
            function LuaMain.OnStart() collectgarbage("stop") end
            function LuaMain.OnUpdate()
                frame = Host.ZUND.GameEntry.Mondel.World.Time.FrameCount
                setmetatable({}, { __gc = function() LuaMain.collected[#LuaMain.collected + 1] = frame end })
            end
            """;
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = main });
        GameEntry.Mondel!.Init();
        while (host.World.Time.FrameCount < 210) host.Step();

        var collected = (Zund.Lua.LuaTable)host.Manager.LuaMain!["collected"];
        // Many finalisers run in one collection and note the same number, so Distinct leaves one
        // entry for each collection. The one in frame 100 comes before that frame's OnUpdate has
        // moved the variable on, so it shows as 99.
        var frames = collected.Values.Cast<object>().Select(Convert.ToInt64).Distinct().OrderBy(f => f).ToList();
        // Each collection frees the objects made up to the frame before it.
        Assert.Equal(new long[] { 99, 199 }, frames);
    }

    [Fact]
    public void Dispose_from_inside_a_Lua_call_waits_for_the_call_and_stops_every_tick()
    {
        // The second print runs after the script has disposed of the very manager that is calling
        // it, so the Lua state must live until OnUpdate returns.
        const string main = """
            LuaMain = {}
            function LuaMain.OnUpdate()
                print("tick")
                Host.ZUND.GameEntry.Mondel.LuaManager:Dispose()
                print("after dispose")
            end
            """;
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = main });
        GameEntry.Mondel!.Init();
        host.Step(3);

        // Three frames were stepped but only one tick shows, so no further update reaches the
        // script once it has asked for disposal.
        Assert.Equal(new[] { "tick", "after dispose" }, host.LuaPrints);
        Assert.False(host.Manager.HasGameStart);
        Assert.Null(host.Manager.GetLuaEnv());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Restart_from_Lua_reloads_LuaMain_without_OnStart_and_no_update_reaches_it_while_it_loads()
    {
        // Prints HasGameStart while the file loads, which shows that a restart clears the flag
        // before it loads LuaMain again. The test on the frame count limits the restart to one;
        // without it each update would ask for another.
        const string main = """
            starts = (starts or 0)
            LuaMain = {}
            print("loading, started=" .. tostring(Host.ZUND.GameEntry.Mondel.LuaManager.HasGameStart))
            function LuaMain.OnStart() print("start") end
            function LuaMain.OnUpdate()
                print("update")
                if Host.ZUND.GameEntry.Mondel.World.Time.FrameCount == 2 then Host.ZUND.GameEntry.Mondel.LuaManager:Restart() end
            end
            """;
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = main });
        GameEntry.Mondel!.Init();
        // The constructor has already run frame 1, so these are frames 2 and 3. Frame 2 prints the
        // update and asks for the restart, LuaMain loads again without a second start, and frame 3
        // updates the new table.
        host.Step(2);

        Assert.Equal(new[] { "loading, started=false", "start", "update", "loading, started=false", "update" }, host.LuaPrints);
        Assert.True(host.Manager.HasGameStart);
    }

    /// <summary>
    /// In the first case the file runs but leaves a number in LuaMain; in the second it stops
    /// before LuaMain is set. Both end in the same logged message, and neither makes Init or the
    /// later frames throw.
    /// </summary>
    [Theory]
    [InlineData("LuaMain = 5")]
    [InlineData("error('broken entry')")]
    public void A_LuaMain_that_is_not_a_table_is_logged_and_the_game_does_not_start(string main)
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = main });
        GameEntry.Mondel!.Init();
        host.Step(2);

        Assert.False(host.Manager.HasGameStart);
        Assert.Contains(host.Errors, e => e.Contains("LuaMain is not a table"));
    }

    [Fact]
    public void Scripts_restart_the_game_through_the_base_component_by_name()
    {
        using var host = new HostWorld(new Dictionary<string, string>
        {
            ["LuaMain"] = "LuaMain = {} function LuaMain.OnStart() Host.ZUND.GameEntry.Base:Shutdown(Host.Zund.Framework.ShutdownType.Restart) end",
        });
        var requests = new List<ShutdownType>();
        // Subscribed before Init, because OnStart runs inside Init and its request would otherwise
        // be missed.
        GameEntry.Base!.ShutdownRequested += requests.Add;

        GameEntry.Mondel!.Init();

        Assert.Empty(host.Errors);
        Assert.Equal(new[] { ShutdownType.Restart }, requests);
    }

    [Fact]
    public void Script_errors_are_logged_with_message_and_traceback()
    {
        using var host = new HostWorld(new Dictionary<string, string> { ["LuaMain"] = "LuaMain = {}" });
        GameEntry.Mondel!.Init();
        host.Manager.SafeDoString("local t = nil; return t.x");

        // Message and traceback have to arrive in one log entry, and the error must not leave
        // SafeDoString as an exception.
        var error = Assert.Single(host.Errors);
        Assert.StartsWith("mOndel exception : ", error);
        Assert.Contains("chunk", error);
        Assert.Contains("stack traceback", error);
    }

    [Fact]
    public void A_failed_bundle_read_logs_its_message_even_with_braces()
    {
        using var host = new HostWorld(editorResourceMode: false);
        // Braces are special in .NET format strings: "bad {json} here" used as one would throw.
        // The text therefore has to reach the log as plain data.
        MondelComponent.OnBundleLoadFailed("file:///rw/LuaScripts.dat", "bad {json} here", null);

        Assert.Contains("Bytes file:///rw/LuaScripts.dat File Load Failed：bad {json} here", host.Errors);
    }

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its directory only when it is disposed, so this block must end before
        // ToArray is called. The last argument keeps the memory stream open beyond that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            foreach (var (name, text) in entries)
            {
                // Declared inside the loop so that each entry is closed before the next is
                // created, since an archive in Create mode allows only one open entry. The writer
                // puts no byte order mark in front of the text.
                using var writer = new StreamWriter(zip.CreateEntry(name).Open());
                writer.Write(text);
            }
        }
        return memory.ToArray();
    }
}
