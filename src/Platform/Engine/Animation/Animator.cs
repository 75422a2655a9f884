using System.Buffers;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;

namespace Zund.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>, one per layer, on the world's scaled clock. Each frame it
/// advances every layer, shows the clip's sprite frame on the object's sprite renderer (layer 0 wins when several
/// layers have frames) and calls the clip events it passed, on every loop pass, on the object's components by method
/// name. A method without a receiver is ignored.
/// </summary>
public sealed class Animator : Component
{
    [Serialized] private AnimatorController? controller;
    [Serialized] private float speed = 1f;

    private LayerPlayback[] _layers = [];
    private AnimatorController? _layersBuiltFor;

    public AnimatorController? Controller
    {
        get => controller;
        set { controller = value; _layersBuiltFor = null; }
    }

    public float Speed { get => speed; set => speed = value; }

    public int LayerCount => Layers().Length;

    /// <summary>The hash by which states are compared: 32-bit FNV-1a of the name's UTF-8 bytes.</summary>
    public static int NameToHash(string name)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            hash ^= b;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    public bool HasState(int layer, int stateHash) =>
        layer >= 0 && layer < LayerCount && controller!.Layers[layer].FindState(stateHash) != null;

    /// <summary>Starts the state from its beginning; a negative layer means the first layer that has the state.</summary>
    public void Play(string stateName, int layer = -1) => Play(NameToHash(stateName), layer, stateName);

    public void Play(int stateHash, int layer = -1) => Play(stateHash, layer, stateHash.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Play(int stateHash, int layer, string shownName)
    {
        var layers = Layers();
        for (var i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = controller!.Layers[i].FindState(stateHash);
            if (state == null) continue;
            layers[i].Start(state);
            return;
        }
        Log.Warning($"Animator '{Name}': no state '{shownName}'" + (layer >= 0 ? $" on layer {layer}." : "."));
    }

    /// <summary>Hash of the state playing on the layer, 0 when none.</summary>
    public int CurrentStateHash(int layer)
    {
        var layers = Layers();
        return layer >= 0 && layer < layers.Length ? layers[layer].State?.NameHash ?? 0 : 0;
    }

    /// <summary>Seconds the layer's state has played (passes of a looping clip included).</summary>
    public float CurrentStateTime(int layer)
    {
        var layers = Layers();
        return layer >= 0 && layer < layers.Length ? (float)layers[layer].Time : 0f;
    }

    protected override void Update() => Advance(World.Time.DeltaTime * speed);

    /// <summary>Moves every layer on by <paramref name="seconds"/>, showing frames and calling the events passed.</summary>
    public void Advance(float seconds)
    {
        var layers = Layers();
        Sprite? frame = null;
        var frameLayer = int.MaxValue;
        for (var i = 0; i < layers.Length; i++)
        {
            var playback = layers[i];
            if (playback.State == null) continue;
            playback.Advance(seconds, this);
            if (IsDestroyed) return;
            var clip = playback.State?.Clip;
            var sprite = clip?.FrameAt(playback.ClipTime);
            if (sprite != null && i < frameLayer) { frame = sprite; frameLayer = i; }
        }
        if (frame != null && GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = frame;
    }

    private LayerPlayback[] Layers()
    {
        if (_layersBuiltFor == controller && (controller != null || _layers.Length == 0)) return _layers;
        _layersBuiltFor = controller;
        _layers = controller == null ? [] : controller.Layers.Select(l => new LayerPlayback(l.DefaultState)).ToArray();
        return _layers;
    }

    internal void CallEvent(AnimationEvent animationEvent)
    {
        // A copy, since receivers may add or remove components; pooled, so an event allocates nothing for it.
        var components = SceneObject.Components;
        var count = components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = components[i];
        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = copy[i];
                if (component.IsDestroyed || IsDestroyed) continue;
                var receiver = EventReceivers.Find(component.GetType(), animationEvent.FunctionName);
                if (receiver == null) continue;
                try { receiver(component, animationEvent); }
                catch (Exception e)
                {
                    Log.Error($"Animation event '{animationEvent.FunctionName}' of {component} failed: {e}");
                }
            }
        }
        finally { ArrayPool<Component>.Shared.Return(copy, clearArray: true); }
    }

    /// <summary>One layer's state and clock. Time is kept in double so long loops count their passes exactly.</summary>
    private sealed class LayerPlayback(AnimatorState? initial)
    {
        private bool _includeStart = true;
        private int _generation;

        public AnimatorState? State { get; private set; } = initial;
        public double Time { get; private set; }

        public float ClipTime
        {
            get
            {
                var clip = State?.Clip;
                if (clip == null) return 0f;
                if (!clip.Loop) return (float)Math.Min(Time, clip.Length);
                var local = Time % clip.Length;
                // The last moment of a pass shows the last frame, not the first of the next pass.
                return local == 0 && Time > 0 ? clip.Length : (float)local;
            }
        }

        public void Start(AnimatorState state)
        {
            State = state;
            Time = 0;
            _includeStart = true;
            _generation++;
        }

        public void Advance(float seconds, Animator owner)
        {
            var clip = State?.Clip;
            if (clip == null || seconds < 0) return;
            var before = Time;
            var after = clip.Loop ? before + seconds : Math.Min(before + seconds, clip.Length);
            Time = after;
            var includeStart = _includeStart;
            _includeStart = false;
            if (clip.EventArray.Length == 0) return;
            var generation = _generation;
            var firstPass = (long)Math.Floor(before / clip.Length);
            var lastPass = clip.Loop ? (long)Math.Floor(after / clip.Length) : 0;
            // An event at moment e of pass k happens at k × length + e; it fires once when that moment falls in
            // (before, after], or at the very start of a state.
            for (var pass = Math.Max(0, firstPass - 1); pass <= lastPass; pass++)
            {
                // A receiver may add events to the clip: a pass calls those it had when it began.
                foreach (var e in clip.EventArray)
                {
                    var at = pass * (double)clip.Length + e.Time;
                    var inWindow = at > before && at <= after || includeStart && at == before;
                    if (!inWindow) continue;
                    owner.CallEvent(e);
                    // A receiver that started another state (or destroyed the object) ends this state's events.
                    if (generation != _generation || owner.IsDestroyed) return;
                }
            }
        }
    }

    private static class EventReceivers
    {
        private static readonly Dictionary<(Type, string), Action<Component, AnimationEvent>?> s_Cache = new();

        /// <summary>The call of the component type's method of that name taking nothing, the event's text or the event; null when it has none.</summary>
        public static Action<Component, AnimationEvent>? Find(Type type, string name)
        {
            lock (s_Cache)
            {
                if (s_Cache.TryGetValue((type, name), out var cached)) return cached;
                Action<Component, AnimationEvent>? found = null;
                foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var p = m.GetParameters();
                    if (p.Length == 0 || p.Length == 1 && (p[0].ParameterType == typeof(string) || p[0].ParameterType == typeof(AnimationEvent)))
                    {
                        found = Compile(m, p.Length == 0 ? null : p[0].ParameterType);
                        break;
                    }
                }
                s_Cache[(type, name)] = found;
                return found;
            }
        }

        // Compiled once per type and name, so an event is a plain call: no argument array, nothing allocated.
        private static Action<Component, AnimationEvent> Compile(MethodInfo method, Type? parameter)
        {
            var component = Expression.Parameter(typeof(Component), "component");
            var animationEvent = Expression.Parameter(typeof(AnimationEvent), "animationEvent");
            var receiver = Expression.Convert(component, method.DeclaringType!);
            var call = parameter == null ? Expression.Call(receiver, method)
                : Expression.Call(receiver, method, parameter == typeof(string)
                    ? Expression.Property(animationEvent, nameof(AnimationEvent.StringParameter))
                    : animationEvent);
            return Expression.Lambda<Action<Component, AnimationEvent>>(call, component, animationEvent).Compile();
        }
    }
}
