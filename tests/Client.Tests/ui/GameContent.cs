using Zund.Engine;
using Zund.Engine.UI;

namespace Client.Tests.UI;

/// <summary>The repository's game folder, and how tests put its real content files into a temporary project.</summary>
internal static class GameContent
{
    public const string Font = "Assets/GameArt/AssetBundle/Fonts/WenQuanYiMicroHei.ttf";

    public static string Folder { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var game = Path.Combine(dir.FullName, "game");
            if (Directory.Exists(Path.Combine(game, "Assets", "GameMain"))) return game;
        }
        throw new DirectoryNotFoundException("The repository's game folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Links (or copies) the named asset files of the game into <paramref name="root"/>.</summary>
    public static void Provide(string root, params string[] assetPaths)
    {
        foreach (var asset in assetPaths)
        {
            var source = Path.Combine(Folder, asset);
            var target = Path.Combine(root, asset);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            try { File.CreateSymbolicLink(target, source); }
            catch (IOException) { File.Copy(source, target, true); }
        }
    }

    /// <summary>Adds the strings of the game's dictionary of one language to the localization.</summary>
    public static void LoadDictionary(Zund.Framework.LocalizationComponent localization, string language)
    {
        var xml = System.Xml.Linq.XDocument.Load(Path.Combine(Folder, "Assets/GameMain/AssetBundle/Lang", language, "Default.xml"));
        foreach (var entry in xml.Descendants("String"))
            localization.AddRawString((string)entry.Attribute("Key")!, (string)entry.Attribute("Value")!);
    }

    /// <summary>Clicks the middle of a UI object through the world's event system (one is added when missing).</summary>
    public static void Click(World world, SceneObject target)
    {
        if (world.FindComponent<UiEventSystem>() == null) new SceneObject("EventSystem", world).AddComponent<UiEventSystem>();
        new UiPointer(world, (ScriptedInput)world.Input).Click(target);
    }
}
