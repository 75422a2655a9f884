namespace Zund.Engine;

/// <summary>Answers a request for the atlas of a tag by calling the completion with the atlas, or with null when it cannot.</summary>
public delegate void AtlasRequestHandler(string tag, Action<SpriteAtlas?> done);

/// <summary>
/// Late binding of sprite atlases: a sprite that needs an atlas that is not loaded asks for it by tag, and the one
/// handler that answers (the first subscribed) loads it. Answered atlases are kept per tag; requests for a tag being
/// loaded wait for the same answer. Without a handler a request is answered with null and a warning.
/// </summary>
public sealed class SpriteAtlasRequests : WorldModule
{
    private readonly List<AtlasRequestHandler> _handlers = new();
    private readonly Dictionary<string, SpriteAtlas> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<SpriteAtlas?>>> _waiting = new(StringComparer.Ordinal);


    public int HandlerCount => _handlers.Count;

    public void Subscribe(AtlasRequestHandler handler) { if (!_handlers.Contains(handler)) _handlers.Add(handler); }
    public void Unsubscribe(AtlasRequestHandler handler) => _handlers.Remove(handler);

    public void Request(string tag, Action<SpriteAtlas?> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        if (_loaded.TryGetValue(tag, out var atlas) && !atlas.IsDestroyed)
        {
            done(atlas);
            return;
        }
        if (_waiting.TryGetValue(tag, out var queue))
        {
            queue.Add(done);
            return;
        }
        if (_handlers.Count == 0)
        {
            Log.Warning($"Sprite atlas '{tag}' was requested, but nothing loads atlases.");
            done(null);
            return;
        }
        _waiting[tag] = [done];
        _handlers[0](tag, result => Answer(tag, result));
    }

    private void Answer(string tag, SpriteAtlas? atlas)
    {
        if (!_waiting.Remove(tag, out var queue)) return;
        if (atlas != null) _loaded[tag] = atlas;
        foreach (var done in queue) done(atlas);
    }
}

/// <summary>Shows a sprite of an atlas known by tag on the object's sprite renderer, asking for the atlas when it starts.</summary>
public class AtlasSpriteReference : Component
{
    [Serialized] private string atlasTag = "";
    [Serialized] private string spriteName = "";

    public string AtlasTag { get => atlasTag; set => atlasTag = value; }
    public string SpriteName { get => spriteName; set => spriteName = value; }

    protected override void Start()
    {
        if (atlasTag.Length == 0) return;
        World.Module<SpriteAtlasRequests>().Request(atlasTag, atlas =>
        {
            if (IsDestroyed || atlas == null) return;
            var sprite = atlas.GetSprite(spriteName);
            if (sprite == null) Log.Warning($"Sprite atlas '{atlasTag}' has no sprite '{spriteName}' for {SceneObject.Name}.");
            else if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
        });
    }
}
