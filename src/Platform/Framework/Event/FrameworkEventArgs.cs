namespace Zund.Framework;

/// <summary>A pooled framework event; each event type has its own integer id.</summary>
public abstract class FrameworkEventArgs : EventArgs, IReference
{
    public abstract int Id { get; }
    public abstract void Clear();

    /// <summary>Bytes this event holds from outside (a received message), counted against the event queue's byte cap.</summary>
    public virtual long PayloadLength => 0;

    /// <summary>A stable id for an event type, derived from its type name.</summary>
    public static int IdOf<T>() => IdOf(typeof(T));
    public static int IdOf(Type type) => StableHash(type.FullName!);

    private static int StableHash(string s)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in s) h = (h ^ ch) * 16777619;
            return h;
        }
    }
}
