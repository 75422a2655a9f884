using System.Text;
using Newtonsoft.Json;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// A language source stored as an asset: JSON of language code → key → text,
/// for example {"en": {"UI.Title": "Zund"}, "cn": {"UI.Title": "..."}}.
/// </summary>
public sealed class TranslationSourceAsset : Asset
{
    public const string Extension = ".asset";

    public TranslationSourceAsset(string name, TranslationSource source) : base(name) => Source = source;

    public TranslationSource Source { get; }

    /// <summary>Reads the asset; a document that is not such a map fails with the asset's name.</summary>
    public static TranslationSourceAsset Read(string assetPath, byte[] bytes)
    {
        var name = Path.GetFileNameWithoutExtension(assetPath);
        Dictionary<string, Dictionary<string, string>>? languages;
        try
        {
            languages = SafeJson.Deserialize<Dictionary<string, Dictionary<string, string>>>(Encoding.UTF8.GetString(bytes));
        }
        catch (JsonException e)
        {
            throw new FrameworkException($"Language source '{assetPath}' is not a JSON map of language codes to texts: {e.Message}", e);
        }
        var source = new TranslationSource(name);
        foreach (var (code, texts) in languages ?? new())
            foreach (var (key, text) in texts ?? new())
                source.Set(code, key, text);
        return new TranslationSourceAsset(name, source);
    }

    public static void Register(AssetLoaders loaders) => loaders.Register(Extension, Read);
}
