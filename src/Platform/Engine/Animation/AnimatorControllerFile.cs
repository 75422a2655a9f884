/*
 * Builds an AnimatorController from JSON in two steps: the clips are read first into a dictionary
 * by name, then the layers, whose states look their clips up in it. Register hooks Read into the
 * asset loaders, and Read calls ReadClip for each clip, which loads the sheet through the resolver
 * and cuts it into sprites. Array and Required fetch the JSON values and reject wrong or missing
 * ones. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zund.Engine;

/// <summary>
/// Reads animator controllers (".controller", JSON):
/// <code>
/// { "clips":  [ { "name": "walk", "length": 0.8, "loop": true,
///                 "frames": { "sheet": "Assets/GameArt/hero.png", "width": 32, "height": 48, "count": 4, "rate": 5 },
///                 "events": [ { "time": 0.4, "function": "OnStep", "text": "" } ] } ],
///   "layers": [ { "name": "Base", "default": "idle", "states": [ { "name": "walk", "clip": "walk" } ] } ] }
/// </code>
/// Frames are cut left to right, top to bottom from the sheet, which the resolver loads. Errors name the file.
/// </summary>
public static class AnimatorControllerFile
{
    public const string Extension = ".controller";

    /// <summary>Lets <paramref name="loaders"/> load controllers, their sheets through <paramref name="sheets"/>.</summary>
    public static void Register(AssetLoaders loaders, IAssetResolver sheets) =>
        loaders.Register(Extension, (path, bytes) => Read(Encoding.UTF8.GetString(bytes), path, sheets));

    public static AnimatorController Read(string json, string file, IAssetResolver sheets)
    {
        try
        {
            var root = JObject.Parse(json);
            var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            foreach (var c in Array(root, "clips"))
            {
                var clip = ReadClip((JObject)c, sheets);
                // Names compare ordinally, so "Walk" and "walk" are two clips. A repeated name
                // stops the load, because states refer to clips by name alone.
                if (!clips.TryAdd(clip.Name, clip)) throw new InvalidDataException($"clip '{clip.Name}' is defined twice.");
            }
            var layers = new List<AnimatorLayer>();
            foreach (var l in Array(root, "layers"))
            {
                var layer = (JObject)l;
                var states = new List<AnimatorState>();
                foreach (var s in Array(layer, "states"))
                {
                    var clipName = (string?)s["clip"];
                    AnimationClip? clip = null;
                    // A state with no "clip", or a null one, is kept with a null clip; only a name
                    // that matches nothing is an error.
                    if (clipName != null && !clips.TryGetValue(clipName, out clip))
                        throw new InvalidDataException($"state '{(string?)s["name"]}' names clip '{clipName}', which is not defined.");
                    states.Add(new AnimatorState(Required<string>(s, "name"), clip));
                }
                // The count is taken before the layer is added, so an unnamed third layer becomes
                // "Layer 2".
                layers.Add(new AnimatorLayer((string?)layer["name"] ?? $"Layer {layers.Count}", states, (string?)layer["default"]));
            }
            return new AnimatorController(Asset.NameFromPath(file), layers);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidCastException or ArgumentException or FileNotFoundException)
        {
            // Keeps the cause as inner exception. Exception types outside the filter pass through
            // without the file's name.
            throw new InvalidDataException($"Animator controller '{file}': {e.Message}", e);
        }
    }

    private static AnimationClip ReadClip(JObject c, IAssetResolver sheets)
    {
        var name = Required<string>(c, "name");
        IReadOnlyList<Sprite>? frames = null;
        var rate = 0f;
        // Without a "frames" object the clip has null frames and rate 0, and the checks below are
        // skipped.
        if (c["frames"] is JObject f)
        {
            var sheet = (Texture2D)sheets.LoadAsset(Required<string>(f, "sheet"), typeof(Texture2D));
            var width = Required<int>(f, "width");
            var height = Required<int>(f, "height");
            var count = Required<int>(f, "count");
            rate = Required<float>(f, "rate");
            // Must come before the division by width, since a zero there would throw an exception
            // the filter in Read does not catch.
            if (width <= 0 || height <= 0 || count <= 0 || rate <= 0)
                throw new InvalidDataException($"clip '{name}' needs a positive frame width, height, count and rate.");
            var perRow = sheet.Width / width;
            // Rows are rounded up: a sheet 128 wide with 32x48 frames holds 4 per row, so 5 frames
            // take (5 + 3) / 4 = 2 rows and need a height of 96. Testing perRow for 0 first avoids
            // dividing by it when a frame is wider than the sheet.
            if (perRow == 0 || (count + perRow - 1) / perRow * height > sheet.Height)
                throw new InvalidDataException($"clip '{name}': {count} frames of {width}x{height} do not fit sheet '{sheet.Name}' of {sheet.Width}x{sheet.Height}.");
            // With 4 frames of 32x48 per row, frame 5 is column 1, row 1, at x 32, y 48.
            frames = Enumerable.Range(0, count)
                .Select(i => new Sprite(sheet, new Rect(i % perRow * width, i / perRow * height, width, height), new Vector2(0.5f, 0.5f),
                    name: string.Create(CultureInfo.InvariantCulture, $"{name}_{i}")))
                .ToArray();
        }
        var clip = new AnimationClip(name, Required<float>(c, "length"), (bool?)c["loop"] ?? false, rate, frames);
        foreach (var e in Array(c, "events"))
            clip.AddEvent(new AnimationEvent(Required<float>(e, "time"), Required<string>(e, "function"), (string?)e["text"] ?? ""));
        return clip;
    }

    /// <summary>
    /// An absent key gives an empty array, which makes these lists optional; an explicit JSON null
    /// is a token of its own and is rejected.
    /// </summary>
    private static JArray Array(JToken parent, string key) => parent[key] switch
    {
        null => new JArray(),
        JArray a => a,
        _ => throw new InvalidDataException($"\"{key}\" must be an array."),
    };

    /// <summary>
    /// An explicit null counts as missing, like an absent key.
    /// </summary>
    private static T Required<T>(JToken parent, string key) =>
        parent[key] is { Type: not JTokenType.Null } token ? token.ToObject<T>()! : throw new InvalidDataException($"\"{key}\" is missing.");
}
