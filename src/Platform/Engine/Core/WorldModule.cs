namespace Zund.Engine;

/// <summary>The steps of a frame that modules can run in, in the order <see cref="World.Step"/> runs them.</summary>
[Flags]
public enum FramePhase
{
    None = 0,
    /// <summary>First in the frame, before posted work and starts: input is polled.</summary>
    Input = 1,
    /// <summary>After the fixed updates of each fixed step: contacts.</summary>
    FixedStep = 2,
    /// <summary>After the updates: routines waiting for the next frame or for time.</summary>
    AfterUpdate = 4,
    /// <summary>After the late updates: routines waiting for the end of the frame.</summary>
    EndOfFrame = 8,
    /// <summary>Last before deferred destroys: tweens.</summary>
    FrameEnd = 16,
}

/// <summary>
/// A subsystem's state in one world (its colliders, tweens, cameras, ...). A module joins its world once, through
/// <see cref="World.Module{T}"/> or <see cref="World.AddModule"/>, and runs in the phases it declares.
/// </summary>
public abstract class WorldModule
{
    private World? _world;

    /// <summary>The world this module joined.</summary>
    public World World => _world ?? throw new InvalidOperationException($"{GetType().Name} has not joined a world.");

    /// <summary>The phases of every frame this module runs in; read once, when it joins.</summary>
    public virtual FramePhase Phases => FramePhase.None;

    internal void Join(World world)
    {
        if (_world != null) throw new InvalidOperationException($"{GetType().Name} already belongs to a world.");
        _world = world;
        OnJoin();
    }

    /// <summary>Called once when the module joins its world: register loaders, kinds and hooks here.</summary>
    protected virtual void OnJoin() { }

    internal void RunPhase(FramePhase phase) => Run(phase);

    /// <summary>Runs the module's work of <paramref name="phase"/>, one of its <see cref="Phases"/>.</summary>
    protected virtual void Run(FramePhase phase) { }
}
