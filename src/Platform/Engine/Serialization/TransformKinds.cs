using Newtonsoft.Json.Linq;

namespace Zund.Engine;

/// <summary>
/// Kinds of transform a file may ask for with "kind" (the UI adds rectangle transforms). A kind creates its
/// transform and reads the keys it adds beside "position", "rotation" and "scale".
/// </summary>
public sealed class TransformKinds
{
    private readonly Dictionary<string, Kind> _kinds = new(StringComparer.Ordinal);

    public sealed record Kind(Func<SceneObject, Transform> Create, IReadOnlyCollection<string> Keys, Action<Transform, JObject> Read);

    public void Register(string name, Func<SceneObject, Transform> create, IReadOnlyCollection<string> keys, Action<Transform, JObject> read) =>
        _kinds[name] = new Kind(create, keys, read);

    public bool TryGet(string name, out Kind kind) => _kinds.TryGetValue(name, out kind!);
}
