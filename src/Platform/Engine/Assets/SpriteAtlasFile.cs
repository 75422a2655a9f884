using System.Numerics;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zund.Engine;

/// <summary>
/// Reads sprite atlases (".spriteatlas", JSON): a sheet and the named parts of it, in pixels from the sheet's
/// top-left corner, with an optional pivot (default the centre):
/// <code>
/// { "texture": "Assets/GameArt/AssetBundle/Atlas/Common.png",
///   "sprites": [ { "name": "coin", "rect": [0, 0, 32, 32], "pivot": [0.5, 0.5] } ] }
/// </code>
/// The atlas is named after its file. Errors name the file and the sprite.
/// </summary>
public static class SpriteAtlasFile
{
    public const string Extension = ".spriteatlas";
    /// <summary>More sprites than this in one atlas file is a broken file, not an atlas.</summary>
    public const int MaxSprites = 4096;

    public static void Register(AssetLoaders loaders, IAssetResolver sheets) =>
        loaders.Register(Extension, (path, bytes) => Read(Encoding.UTF8.GetString(bytes), path, sheets));

    public static SpriteAtlas Read(string json, string file, IAssetResolver sheets)
    {
        try
        {
            var root = JsonFields.Object(SafeJson.ParseDocument(json), "the file");
            var texturePath = JsonFields.Text(root, "texture");
            if (root["sprites"] is not JArray) throw new InvalidDataException("\"sprites\" must be an array.");
            var entries = JsonFields.Array(root, "sprites", MaxSprites);
            var sheet = (Texture2D)sheets.LoadAsset(texturePath, typeof(Texture2D));
            var sprites = new List<Sprite>(entries.Count);
            foreach (var token in entries)
            {
                var entry = JsonFields.Object(token, "every sprite");
                var name = JsonFields.OptionalText(entry, "name") ?? throw new InvalidDataException("a sprite has no \"name\".");
                var rect = JsonFields.Numbers(entry, "rect", 4) is { } r ? new Rect(r[0], r[1], r[2], r[3])
                    : throw new InvalidDataException($"sprite '{name}' needs \"rect\": [x, y, width, height].");
                var pivot = JsonFields.Numbers(entry, "pivot", 2) is { } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
                try { sprites.Add(new Sprite(sheet, rect, pivot, name: name)); }
                catch (ArgumentOutOfRangeException e) { throw new InvalidDataException(e.Message, e); }
            }
            return new SpriteAtlas(Asset.NameFromPath(file), sprites);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidCastException or ArgumentException or FileNotFoundException
                                      or FormatException or OverflowException or InvalidOperationException or NotSupportedException)
        {
            throw new InvalidDataException($"Sprite atlas '{file}': {e.Message}", e);
        }
    }
}
