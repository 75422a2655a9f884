namespace Zund.Engine;

/// <summary>A state of a layer: its name, the name's hash and the clip it plays.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        NameHash = Animator.NameToHash(name);
        Clip = clip;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimationClip? Clip { get; }
}

/// <summary>A layer of states; the first state, or the named default, plays when the animator starts.</summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(string name, IReadOnlyList<AnimatorState> states, string? defaultState = null)
    {
        Name = name;
        States = states;
        DefaultState = defaultState == null ? states.FirstOrDefault() : states.FirstOrDefault(s => s.Name == defaultState)
            ?? throw new ArgumentException($"Layer '{name}' has no state '{defaultState}' to start in.", nameof(defaultState));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public AnimatorState? DefaultState { get; }

    public AnimatorState? FindState(int nameHash)
    {
        foreach (var s in States)
            if (s.NameHash == nameHash) return s;
        return null;
    }
}

/// <summary>The layers and states an animator plays, and the clips they use (each clip once).</summary>
public sealed class AnimatorController : Asset
{
    public AnimatorController(string name, IReadOnlyList<AnimatorLayer> layers) : base(name)
    {
        if (layers.Count == 0) throw new ArgumentException($"Animator controller '{name}' needs at least one layer.", nameof(layers));
        Layers = layers;
        Clips = layers.SelectMany(l => l.States).Select(s => s.Clip).Distinct().ToArray();
    }

    public IReadOnlyList<AnimatorLayer> Layers { get; }

    /// <summary>Every clip of the states, each once; a state without a clip gives a null entry.</summary>
    public IReadOnlyList<AnimationClip?> Clips { get; }
}
