using System.Numerics;

namespace Zund.Engine;

/// <summary>A half line: an origin and a direction (normalised on creation; a zero direction stays zero).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        Direction = length > 0f ? direction / length : Vector3.Zero;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}

/// <summary>Layer masks: one bit per object layer.</summary>
public static class LayerMasks
{
    /// <summary>Every layer: the set a query uses when it names no layer.</summary>
    public const int All = -1;

    /// <summary>The mask of one layer; the index is taken modulo 32 (33 is layer 1, -1 is layer 31).</summary>
    public static int Of(int layer) => 1 << (layer & 31);

    public static bool Contains(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Triggers are hit like any collider (the default).</summary>
    Hit,
    Ignore,
}
