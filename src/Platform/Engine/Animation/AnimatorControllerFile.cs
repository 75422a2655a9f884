/*
 * Turns the JSON text of a controller into an AnimatorController that animators can play. Register
 * hooks Read into the asset loaders, and Read builds the clips before the layers, since states
 * refer to clips by name. ReadClip cuts the sprites and adds the events of one clip, drawing on a
 * frame budget that Read passes by reference through the whole file. Many rules are enforced by
 * the constructors called here, and Read rewraps their exceptions so that the message names the
 * file.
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
/// Frames are cut left to right, top to bottom from the sheet, which the resolver loads. Counts are capped (clips,
/// layers, states, events, and the frames of the whole file, like an atlas's sprites). Errors name the file.
/// </summary>
public static class AnimatorControllerFile
{
    public const string Extension = ".controller";
    public const int MaxClips = 256;
    public const int MaxLayers = 16;
    public const int MaxStatesPerLayer = 256;
    public const int MaxEventsPerClip = 256;
    /// <summary>More frames than this in one file is a broken file (each frame is a sprite kept in memory).</summary>
    public const int MaxFrames = 4096;

    /// <summary>Lets <paramref name="loaders"/> load controllers, their sheets through <paramref name="sheets"/>.</summary>
    public static void Register(AssetLoaders loaders, IAssetResolver sheets) =>
        loaders.Register(Extension, (path, bytes) => Read(Encoding.UTF8.GetString(bytes), path, sheets));

    /// <summary>
    /// Parses the given text; the file argument only names the resulting asset and the errors. The
    /// sheets are loaded along the way, even for a clip that no state uses. Such a clip is checked
    /// too, but does not reach the controller, which gets only the layers.
    /// </summary>
    public static AnimatorController Read(string json, string file, IAssetResolver sheets)
    {
        try
        {
            var root = JsonFields.Object(SafeJson.ParseDocument(json), "the file");
            var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            var framesLeft = MaxFrames;
            foreach (var c in JsonFields.Array(root, "clips", MaxClips))
            {
                var clip = ReadClip(JsonFields.Object(c, "every clip"), sheets, ref framesLeft);
                if (!clips.TryAdd(clip.Name, clip)) throw new InvalidDataException($"clip '{clip.Name}' is defined twice.");
            }
            var layers = new List<AnimatorLayer>();
            foreach (var l in JsonFields.Array(root, "layers", MaxLayers))
            {
                var layer = JsonFields.Object(l, "every layer");
                var states = new List<AnimatorState>();
                foreach (var s in JsonFields.Array(layer, "states", MaxStatesPerLayer))
                {
                    var state = JsonFields.Object(s, "every state");
                    var stateName = JsonFields.Text(state, "name");
                    var clipName = JsonFields.OptionalText(state, "clip");
                    AnimationClip? clip = null;
                    // A state may leave out its clip and then keeps null, but a name that is given
                    // must match a defined clip exactly, case included.
                    if (clipName != null && !clips.TryGetValue(clipName, out clip))
                        throw new InvalidDataException($"state '{stateName}' names clip '{clipName}', which is not defined.");
                    states.Add(new AnimatorState(stateName, clip));
                }
                // The count is taken before the layer is added, so an unnamed first layer becomes
                // "Layer 0". A default that matches no state makes the AnimatorLayer constructor
                // throw.
                layers.Add(new AnimatorLayer(JsonFields.OptionalText(layer, "name") ?? $"Layer {layers.Count}", states, JsonFields.OptionalText(layer, "default")));
            }
            return new AnimatorController(Asset.NameFromPath(file), layers);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidCastException or ArgumentException or FileNotFoundException
                                      or FormatException or OverflowException or InvalidOperationException or NotSupportedException)
        {
            // The first error ends the whole read, so no partly built controller gets out; the
            // cause is kept as the inner exception. An exception of a type not listed above passes
            // through unwrapped.
            throw new InvalidDataException($"Animator controller '{file}': {e.Message}", e);
        }
    }

    private static AnimationClip ReadClip(JObject c, IAssetResolver sheets, ref int framesLeft)
    {
        var name = JsonFields.Text(c, "name");
        IReadOnlyList<Sprite>? frames = null;
        var rate = 0f;
        // Missing and null "frames" mean the same: a clip without sprites and with rate 0, which
        // can still have a length and events.
        if (c["frames"] is { Type: not JTokenType.Null } framesToken)
        {
            var f = JsonFields.Object(framesToken, $"clip '{name}': \"frames\"");
            var width = JsonFields.Whole(f, "width", 1, int.MaxValue);
            var height = JsonFields.Whole(f, "height", 1, int.MaxValue);
            var count = JsonFields.Whole(f, "count", 1, MaxFrames);
            rate = JsonFields.Number(f, "rate");
            // The AnimationClip constructor accepts a rate of 0, but FrameAt would then show none
            // of the frames.
            if (rate <= 0) throw new InvalidDataException($"clip '{name}' needs a positive frame rate.");
            // Checked before the sheet is loaded or sprites are made. After a clip of 4000 frames
            // 96 are left, so one of 97 fails although it is below the limit by itself.
            if (count > framesLeft) throw new InvalidDataException($"clip '{name}': the file has more than {MaxFrames} frames.");
            framesLeft -= count;
            var sheet = (Texture2D)sheets.LoadAsset(JsonFields.Text(f, "sheet"), typeof(Texture2D));
            var perRow = sheet.Width / width;
            // Rounds the rows up: a sheet 100 wide holds 3 frames of 32 per row, so 4 frames need
            // (4 + 2) / 3 = 2 rows, or 96 pixels at height 48. The long keeps a huge height from
            // overflowing the product.
            if (perRow == 0 || (count + (long)perRow - 1) / perRow * height > sheet.Height)
                throw new InvalidDataException($"clip '{name}': {count} frames of {width}x{height} do not fit sheet '{sheet.Name}' of {sheet.Width}x{sheet.Height}.");
            var sprites = new Sprite[count];
            // With 3 frames of 32x48 per row, frame 4 lies at x = 4 % 3 * 32 = 32 and y = 4 / 3 *
            // 48 = 48.
            for (var i = 0; i < count; i++)
                sprites[i] = new Sprite(sheet, new Rect(i % perRow * width, i / perRow * height, width, height), new Vector2(0.5f, 0.5f),
                    name: string.Create(CultureInfo.InvariantCulture, $"{name}_{i}"));
            frames = sprites;
        }
        // The length is independent of the frames: 4 frames at rate 5 fill 0.8 s, and in a longer
        // clip FrameAt holds the last one.
        var clip = new AnimationClip(name, JsonFields.Number(c, "length"), JsonFields.OptionalBool(c, "loop"), rate, frames);
        foreach (var e in JsonFields.Array(c, "events", MaxEventsPerClip))
        {
            var entry = JsonFields.Object(e, $"clip '{name}': every event");
            // Events may stand in any order in the file, as AddEvent sorts them by time; it throws
            // for a time outside 0 to the clip's length.
            clip.AddEvent(new AnimationEvent(JsonFields.Number(entry, "time"), JsonFields.Text(entry, "function"), JsonFields.OptionalText(entry, "text") ?? ""));
        }
        return clip;
    }
}
