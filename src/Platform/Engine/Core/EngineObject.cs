namespace Zund.Engine;

/// <summary>
/// What scene objects, components, transforms and assets have in common: a name, an instance id and a destroyed
/// state. A field typed as an engine object can hold any of them (designer-set references, injections).
/// </summary>
public abstract class EngineObject
{
    private static int s_NextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_NextInstanceId);

    public int InstanceId { get; }
    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed; it must not be used any more.</summary>
    public virtual bool IsDestroyed => Destroyed;

    internal bool Destroyed;

    /// <summary>True for a missing reference and for a destroyed object.</summary>
    public static bool IsNull(EngineObject? obj) => obj is null || obj.IsDestroyed;
}
