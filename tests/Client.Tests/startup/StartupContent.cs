using Client.Tests.Host;
using Zund.Framework;
using ZUND;

namespace Client.Tests.Startup;

/// <summary>The files preload and the scene change read, written into a test project folder.</summary>
internal static class StartupContent
{
    public const string ConfigAsset = "Assets/GameMain/Configs/DefaultConfig.txt";
    public const string DictionaryAsset = "Assets/GameMain/AssetBundle/Lang/English/Default.xml";
    public const string GoodConfig = "Scene.GameLogin\t11\nScene.GameMain\t12\n";

    /// <summary>Row 11 is the login scene and row 12 the main scene, so the ids can only come from the configuration.</summary>
    public const string SceneTable =
        "#\tScenes\t\t\t\n#\tId\t\tAssetName\tBackgroundMusicId\n#\tint\tcomment\tstring\tint\n#\tkey\tnote\tAsset name\tMusic\n" +
        "\t11\tLogin\tGameLogin\t1\n\t12\tMain\tGameMain\t2\n";

    public static readonly Dictionary<string, string> LuaMain = new() { ["LuaMain"] = "LuaMain = {}" };

    public static string DataTableAsset(string name) => AssetUtility.GetDataTableAsset(name, false);

    /// <summary>Configuration, the runtime list with its tables, the English dictionary and the built-in dialog.</summary>
    public static void Write(string root, params string[] runtimeTables)
    {
        Put(root, ConfigAsset, GoodConfig);
        Put(root, "Assets/StreamingAssets/LocalAssets/Config/DataTablesRuntime.txt", string.Join("\r\n", runtimeTables) + "\r\n");
        foreach (var name in runtimeTables.Distinct())
        {
            if (name == "Scene") Put(root, DataTableAsset(name), SceneTable);
            else HostWorld.CopyFromGame(root, DataTableAsset(name));
        }
        HostWorld.CopyFromGame(root, DictionaryAsset);
        HostWorld.CopyFromGame(root, ProcedurePreload.HotLanguageSourceAsset);
        HostWorld.CopyFromGame(root, "Assets/GameMain/AssetBundle/UI/Builtin");
        HostWorld.CopyFromGame(root, "Assets/GameArt/AssetBundle/Fonts/WenQuanYiMicroHei.ttf");
    }

    public static void Put(string root, string assetName, string text)
    {
        var path = Path.Combine(root, assetName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public static NativeDialog? Dialog(HostWorld host) => host.World.FindComponent<NativeDialog>();
}

/// <summary>Everything sent on the game's bus about start-up progress.</summary>
internal sealed class ProgressLog
{
    public List<CheckInfoProcessParam> Stages { get; } = new();
    public List<object?> Loading { get; } = new();

    public ProgressLog()
    {
        EventUtil.AddListener(ConstEvent.UIUpdateCheckInfoProcessBar, arg => Stages.Add((CheckInfoProcessParam)arg!));
        EventUtil.AddListener(ConstEvent.UiRefreshLoadingProgress, arg => Loading.Add(arg));
    }

    public IEnumerable<CheckInfoProcessParam> Of(ProcessState state) => Stages.Where(s => s.State == state);
}

/// <summary>Scene loads that the test finishes itself; unloads succeed at once.</summary>
internal sealed class HeldSceneLoader : ISceneLoader
{
    public List<(SceneLoadOperation Operation, bool LuaStarted)> Loads { get; } = new();
    public List<string> Unloads { get; } = new();

    public void BeginLoad(SceneLoadOperation operation) =>
        Loads.Add((operation, GameEntry.Mondel?.LuaManager?.HasGameStart ?? false));

    public void BeginUnload(SceneUnloadOperation operation)
    {
        Unloads.Add(operation.SceneAssetName);
        operation.Succeed();
    }
}
