using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Zund.Bench;

/// <summary>
/// A world with the game's entry object and its Lua host started on a scratch project whose only script is an empty
/// LuaMain (and the scripts given, by path under LuaScripts/), so benchmarks can hand host objects to Lua and run the
/// game's kind of script against them.
/// </summary>
internal sealed class LuaListHost : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zund-bench-lua-" + Guid.NewGuid().ToString("N"));

    public LuaListHost(IReadOnlyDictionary<string, string>? scripts = null)
    {
        var folder = Path.Combine(_root, "Assets", "GameMain", "LuaScripts");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "LuaMain.lua.txt"), "LuaMain = {}");
        foreach (var (path, text) in scripts ?? new Dictionary<string, string>())
        {
            var file = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        Log.WriteToConsole = false;
        FrameworkRegistry.Clear();
        EventUtil.Clear();
        AppEnvironment.Current = new AppEnvironment { ProjectRoot = _root, PersistentDataPath = Path.Combine(_root, "data") };
        World = new World();
        EntryScene.Create(true, [new Idle()], typeof(Idle), ResourceMode.Unspecified);
        World.Step(1f / 60f);
        GameEntry.Mondel!.Init();
    }

    public World World { get; }

    public void Dispose()
    {
        GameEntry.Mondel?.LuaManager?.Dispose();
        World.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>Start-up stays where it is: the benchmark drives the world itself.</summary>
    private sealed class Idle : ProcedureBase
    {
        public override bool UseNativeDialog => true;
    }
}
