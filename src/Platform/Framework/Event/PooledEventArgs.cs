namespace Zund.Framework;

/// <summary>
/// The base of a pooled event-argument class <typeparamref name="TSelf"/>: its event id, derived from its type, and
/// its instances taken from the reference pool.
/// </summary>
public abstract class PooledEventArgs<TSelf> : FrameworkEventArgs where TSelf : PooledEventArgs<TSelf>, new()
{
    public static readonly int EventId = IdOf<TSelf>();

    public sealed override int Id => EventId;

    /// <summary>An emptied instance from the reference pool.</summary>
    protected static TSelf Acquire() => ReferencePool.Acquire<TSelf>();
}
