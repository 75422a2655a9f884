/*
 * Checks how ResourceComponent loads assets from a project folder on disk. Tests write files into
 * the host's folder, queue loads and step the host until the callbacks have run. The shared
 * callbacks turn each result into a line in _outcomes, so the assertions can compare status,
 * content, user data and order at once; tests with their own loaders collect type names in a local
 * list instead.
 */
using Framework.Tests.Support;
using Zund.Engine;
using Zund.Framework;

namespace Framework.Tests.Resource;

[Collection("FrameworkRegistryCollection")]
public sealed class EditorResourceTests : IDisposable
{
    private readonly FrameworkHost _host = new();
    private readonly ResourceComponent _resource;
    private readonly List<string> _outcomes = new();
    private readonly AssetLoadCallbacks _callbacks;

    public EditorResourceTests()
    {
        _resource = _host.AddResourceStack().Resource;
        _callbacks = new AssetLoadCallbacks(
            (name, asset, duration, userData) =>
            {
                // Success must be delivered on the world's main thread. A mismatch throws before
                // the line is added, so it would show up as a missing outcome.
                Assert.Equal(_host.World.MainThreadId, Environment.CurrentManagedThreadId);
                _outcomes.Add($"ok {name} {((TextAsset)asset).Text} {userData}");
            },
            (name, status, message, userData) => _outcomes.Add($"fail {name} {status} {userData} | {message}"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Accepts more than count, so a test that must rule out extra outcomes checks the list itself.
    /// </summary>
    private void StepUntilOutcomes(int count) => _host.StepUntil(() => _outcomes.Count >= count, $"{count} load outcomes");

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Loads_complete_on_later_frames_in_priority_order_with_their_user_data(int concurrentReads)
    {
        // Delivery order must not depend on how many reads overlap: one at a time and four
        // together have to give the same list.
        _resource.MaxConcurrentReads = concurrentReads;
        _host.WriteFile("Assets/GameMain/Configs/DefaultConfig.txt", "config");
        _host.WriteFile("Assets/GameMain/DataTables/Scene.txt", "scene");
        _host.WriteFile("Assets/GameMain/DataTables/Music.txt", "music");
        _host.WriteFile("Assets/GameMain/Lang/English/Default.xml", "dict");

        // Requested first but delivered last, as it has no priority and the others have 100 or 50.
        // The two loads at 100 keep the order in which they were requested.
        _resource.LoadAsset("Assets/GameMain/Lang/English/Default.xml", _callbacks, "d");
        _resource.LoadAsset("Assets/GameMain/DataTables/Scene.txt", 100, _callbacks, "t1");
        _resource.LoadAsset("Assets/GameMain/Configs/DefaultConfig.txt", 50, _callbacks, "c");
        _resource.LoadAsset("Assets/GameMain/DataTables/Music.txt", 100, _callbacks, "t2");
        Assert.Empty(_outcomes);
        // The first step only gets reads under way; their results are handed over in a later one.
        _host.Step();
        Assert.Empty(_outcomes);

        StepUntilOutcomes(4);
        Assert.Equal(
        [
            "ok Assets/GameMain/DataTables/Scene.txt scene t1",
            "ok Assets/GameMain/DataTables/Music.txt music t2",
            "ok Assets/GameMain/Configs/DefaultConfig.txt config c",
            "ok Assets/GameMain/Lang/English/Default.xml dict d",
        ], _outcomes);
        // Nothing may stay queued or in flight once the four callbacks have run.
        Assert.Equal(0, _resource.WaitingLoadCount + _resource.ActiveLoadCount);
    }

    [Fact]
    public void Each_frame_delivers_every_read_begun_before_it_in_order_so_many_loads_take_few_frames()
    {
        // A budget no read outlasts: each frame delivers all reads in flight, then begins the next ones.
        _resource.LoadTimeBudgetPerFrame = TimeSpan.FromSeconds(30);
        for (var i = 0; i < 40; i++)
        {
            _host.WriteFile($"Assets/GameMain/DataTables/T{i}.txt", "t" + i);
            _resource.LoadAsset($"Assets/GameMain/DataTables/T{i}.txt", _callbacks, i);
        }
        var delivered = new List<int>();
        for (var frame = 0; frame < 4; frame++)
        {
            _host.Step();
            delivered.Add(_outcomes.Count);
        }
        // 16 files are read at a time: begun in frame 1, delivered in frame 2 while the next 16 begin, and so on.
        Assert.Equal([0, 16, 32, 40], delivered);
        // Each line ends with the file's text and then the user data, so item 3 ends in "t3 3" and
        // a mix-up between loads would show.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => $"ok Assets/GameMain/DataTables/T{i}.txt t{i} {i}"), _outcomes);
    }

    /// <summary>
    /// Absolute paths, backslashes, a NUL, an empty name and paths that climb out of the folder
    /// give InvalidName. The remaining rows have acceptable names and fail later: no file, no
    /// loader for the extension, or content that cannot be decoded.
    /// </summary>
    [Theory]
    [InlineData("Assets/GameMain/Configs/Missing.txt", AssetLoadStatus.NotFound, "does not exist")]
    [InlineData("../outside.txt", AssetLoadStatus.InvalidName, "not a path inside the project folder")]
    [InlineData("Assets/../../outside.txt", AssetLoadStatus.InvalidName, "not a path inside the project folder")]
    [InlineData("/etc/hostname.txt", AssetLoadStatus.InvalidName, "not a path inside the project folder")]
    [InlineData("Assets\\GameMain\\a.txt", AssetLoadStatus.InvalidName, "not a path inside the project folder")]
    [InlineData("Assets/a\0.txt", AssetLoadStatus.InvalidName, "not a path inside the project folder")]
    [InlineData("", AssetLoadStatus.InvalidName, "not a path inside the project folder")]
    [InlineData("Assets/GameMain/AssetBundle/Lang/LocalizationHot.asset", AssetLoadStatus.NoLoader, "'.asset'")]
    [InlineData("Assets/GameMain/Art/Hero.png", AssetLoadStatus.CreateError, "could not be made")]
    public void Failures_name_the_asset_and_carry_the_user_data(string assetName, AssetLoadStatus status, string reason)
    {
        // Puts a real file beside the project folder, so the climbing names are refused for their
        // path and not because nothing is there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_host.Folder)!, "outside.txt"), "secret");
        _host.WriteFile("Assets/GameMain/Art/Hero.png", "not a png");
        _host.WriteFile("Assets/GameMain/AssetBundle/Lang/LocalizationHot.asset", "x");

        _resource.LoadAsset(assetName, _callbacks, 7);
        StepUntilOutcomes(1);

        var outcome = Assert.Single(_outcomes);
        Assert.StartsWith($"fail {assetName} {status} 7 | ", outcome);
        Assert.Contains(reason, outcome);
        // Looks only at the message after the separator, since the start of the line already
        // repeats the asset name.
        Assert.Contains(assetName, outcome.Split(" | ")[1]);
    }

    /// <summary>
    /// An asset type with no content; its type name in the results proves that the registered
    /// loader made it.
    /// </summary>
    private sealed class Template(string name) : Asset(name);

    [Fact]
    public void Assets_are_made_by_extension_and_asked_for_type_and_host_loaders_can_be_added()
    {
        _resource.AssetLoaders.Register(".prefab", (path, _) => new Template(Asset.NameFromPath(path)));
        // Throws so that the test can find the exception's text in the message of the CreateError
        // failure.
        _resource.AssetLoaders.Register<Template>(".tranzel", (_, _) => throw new InvalidDataException("unknown component 'Foo'"));
        _host.WriteFile("Assets/UI/LoginForm.prefab", "{}");
        _host.WriteFile("Assets/Scenes/Broken.tranzel", "x");
        _host.WriteFile("Assets/Configs/Notes.txt", "n");
        // Depends on the WriteFile calls above for the Assets folder, as File.WriteAllBytes
        // creates no directories.
        File.WriteAllBytes(Path.Combine(_host.Folder, "Assets/Hero.png"), PngEncoder.Encode(1, 1, [255, 0, 0, 255]));
        var made = new List<string>();
        var callbacks = new AssetLoadCallbacks((n, asset, _, _) => made.Add($"{n} {asset.GetType().Name}"), (n, s, m, _) => made.Add($"{n} {s} {m}"));

        _resource.LoadAsset("Assets/UI/LoginForm.prefab", callbacks);
        // The same file is asked for as a Sprite, without a type, which gives a Texture2D, and as
        // a TextAsset.
        _resource.LoadAsset("Assets/Hero.png", typeof(Sprite), 0, callbacks);
        _resource.LoadAsset("Assets/Hero.png", callbacks);
        _resource.LoadAsset("Assets/Hero.png", typeof(TextAsset), 0, callbacks);
        // The .txt extension has a loader, but not one that makes a texture, so the result is
        // NoLoader.
        _resource.LoadAsset("Assets/Configs/Notes.txt", typeof(Texture2D), 0, callbacks);
        _resource.LoadAsset("Assets/Scenes/Broken.tranzel", callbacks);
        _host.StepUntil(() => made.Count == 6, "six loads");

        // Indexing by position works because loads of equal priority are delivered in request
        // order.
        Assert.Equal("Assets/UI/LoginForm.prefab Template", made[0]);
        Assert.Equal("Assets/Hero.png Sprite", made[1]);
        Assert.Equal("Assets/Hero.png Texture2D", made[2]);
        Assert.Equal("Assets/Hero.png TextAsset", made[3]);
        Assert.StartsWith("Assets/Configs/Notes.txt NoLoader", made[4]);
        Assert.StartsWith("Assets/Scenes/Broken.tranzel CreateError", made[5]);
        Assert.Contains("unknown component 'Foo'", made[5]);
        // string is not an asset type, so the call itself throws instead of reporting through the
        // callbacks.
        Assert.Throws<ArgumentException>(() => _resource.LoadAsset("Assets/Hero.png", typeof(string), 0, callbacks));
    }

    [Fact]
    public void Images_and_sounds_are_made_off_the_main_thread_and_a_hostile_one_fails_through_the_callbacks()
    {
        var decodingThreads = new List<int>();
        // Notes the thread it runs on before decoding; anyThread: true lets the component call it
        // away from the main thread.
        _resource.AssetLoaders.Register(".png", (path, bytes) =>
        {
            // The loader may run on a worker thread, so adding to the list is done under a lock.
            lock (decodingThreads) decodingThreads.Add(Environment.CurrentManagedThreadId);
            return Texture2D.Decode(bytes, Asset.NameFromPath(path));
        }, anyThread: true);
        // File.WriteAllBytes needs the folder to exist, and this test makes no WriteFile call
        // first.
        Directory.CreateDirectory(Path.Combine(_host.Folder, "Assets"));
        File.WriteAllBytes(Path.Combine(_host.Folder, "Assets/Good.png"), PngEncoder.Encode(1, 1, [255, 0, 0, 255]));
        // A JPEG that ends inside its header segments: the image library would loop on it for ever.
        File.WriteAllBytes(Path.Combine(_host.Folder, "Assets/Frozen.jpg"), [0xFF, 0xD8, 0xFF, 0xE0, 0x89]);
        // The data chunk gives its size as 00 00 00 40, which is 0x40000000 or 1,073,741,824 in
        // little-endian order, although the file ends right after that field.
        File.WriteAllBytes(Path.Combine(_host.Folder, "Assets/Click.wav"), [.. "RIFF\0\0\0\0WAVEdata"u8, 0, 0, 0, 0x40]);
        var made = new List<string>();
        var callbacks = new AssetLoadCallbacks((n, asset, _, _) => made.Add($"{n} {asset.GetType().Name}"), (n, s, m, _) => made.Add($"{n} {s} {m}"));

        _resource.LoadAsset("Assets/Good.png", callbacks);
        _resource.LoadAsset("Assets/Frozen.jpg", callbacks);
        _resource.LoadAsset("Assets/Click.wav", callbacks);
        _host.StepUntil(() => made.Count == 3, "three loads");

        Assert.Equal("Assets/Good.png Texture2D", made[0]);
        Assert.DoesNotContain(_host.World.MainThreadId, decodingThreads);
        // The two broken files come back as ordinary failures with a reason, in their place in the
        // request order, and do not stop the stepping.
        Assert.StartsWith("Assets/Frozen.jpg CreateError", made[1]);
        Assert.Contains("the JPEG ends inside a segment header", made[1]);
        Assert.StartsWith("Assets/Click.wav CreateError", made[2]);
        Assert.Contains("claims 1073741824 bytes, past the end of the file", made[2]);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_later_loads_still_complete()
    {
        _host.WriteFile("Assets/a.txt", "a");
        _host.WriteFile("Assets/b.txt", "b");
        _resource.LoadAsset("Assets/a.txt", new AssetLoadCallbacks((_, _, _, _) => throw new InvalidOperationException("bad handler"), (_, _, _, _) => { }));
        _resource.LoadAsset("Assets/b.txt", _callbacks);
        // Waits for b alone, because the callbacks given for a write nothing to _outcomes.
        StepUntilOutcomes(1);

        Assert.StartsWith("ok Assets/b.txt", _outcomes[0]);
        // The exception does not reach the code that steps the host; the log entry names both the
        // asset and the exception's text.
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("Assets/a.txt") && l.Text.Contains("bad handler"));
    }

    [Fact]
    public void HasAsset_LoadBytes_and_GetResourceHash_in_editor_mode()
    {
        _host.WriteFile("Assets/GameMain/LuaScripts/LuaMain.lua.txt", "LuaMain = {}");
        Assert.True(_resource.HasAsset("Assets/GameMain/LuaScripts/LuaMain.lua.txt"));
        Assert.False(_resource.HasAsset("Assets/GameMain/LuaScripts/Other.lua.txt"));
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_host.Folder)!, "outside.txt"), "secret");
        // The file exists, yet a name that leaves the project folder counts as absent.
        Assert.False(_resource.HasAsset("../outside.txt"));

        var called = false;
        // Either callback would set the flag, so three steps with it still false show that neither
        // success nor failure is reported here.
        _resource.LoadBytes("LuaScripts", new BytesLoadCallbacks((_, _, _, _) => called = true, (_, _, _) => called = true));
        _host.Step(3);
        Assert.False(called);
        // The hash is 0 even though HasAsset has just confirmed that the file is there.
        Assert.Equal(0, _resource.GetResourceHash("Assets/GameMain/LuaScripts/LuaMain.lua.txt"));
    }
}
