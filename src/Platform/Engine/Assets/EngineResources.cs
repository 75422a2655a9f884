namespace Zund.Engine;

/// <summary>
/// Assets found by a short name instead of a full asset path: "EditorUIPrefabs/ConfirmBox" is the prefab
/// "Assets/GameMain/Resources/EditorUIPrefabs/ConfirmBox.prefab", read through the world's asset source; and the
/// built-in font, which the name "Arial.ttf" stands for. One per world.
/// </summary>
public sealed class EngineResources : WorldModule
{
    public const string Folder = "Assets/GameMain/Resources/";
    /// <summary>The name code uses for the built-in font.</summary>
    public const string BuiltinFontName = "Arial.ttf";


    /// <summary>Where assets are read from (the project folder, or the resources of the running mode).</summary>
    public IAssetResolver? Assets { get; set; }

    /// <summary>The font asset the built-in font name stands for; none draws with the renderer's own font (Latin only).</summary>
    public string? BuiltinFontAsset { get; set; }

    /// <summary>The asset of <paramref name="name"/> (no extension) under the resources folder; throws naming it when it is missing.</summary>
    public T Load<T>(string name) where T : Asset
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A resource name is needed.", nameof(name));
        var assets = Assets ?? throw new InvalidOperationException($"Resource '{name}': no asset source is set.");
        return (T)assets.LoadAsset(Folder + name + ExtensionOf(typeof(T), name), typeof(T));
    }

    /// <summary>The built-in font by its name; another name is an error.</summary>
    public Font GetBuiltinFont(string name)
    {
        if (name != BuiltinFontName)
            throw new ArgumentException($"'{name}' is not a built-in font (that is {BuiltinFontName}).", nameof(name));
        if (BuiltinFontAsset == null || Assets == null) return Font.BuiltIn;
        return (Font)Assets.LoadAsset(BuiltinFontAsset, typeof(Font));
    }

    private static string ExtensionOf(Type type, string name) =>
        type == typeof(Prefab) ? ".prefab"
        : type == typeof(TextAsset) ? ".txt"
        : type == typeof(Texture2D) || type == typeof(Sprite) ? ".png"
        : type == typeof(Font) ? ".ttf"
        : throw new ArgumentException($"Resource '{name}': {type.Name} assets are not loaded by name.", nameof(type));
}
