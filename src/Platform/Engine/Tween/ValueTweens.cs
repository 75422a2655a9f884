using System.Numerics;

namespace Zund.Engine;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the start and end orientations (never more than half a turn).</summary>
    Shortest,
    /// <summary>Through the whole difference of the Euler angles, so 0 to 360 degrees is one full turn.</summary>
    Beyond360,
}

/// <summary>A float read through a getter and written through a setter (volumes, alphas, slider values).</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;

    internal FloatTween(TweenRunner runner, Func<float> getter, Action<float> setter, float end, float duration, object? target)
        : base(runner, duration, target)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        End = end;
    }

    public float Start { get; private set; }
    public float End { get; }

    protected override void CaptureStart() => Start = _getter();

    protected override void Apply(float share) => _setter(Start + (End - Start) * share);
}

/// <summary>A transform's local position.</summary>
public sealed class LocalMoveTween : Tween
{
    private readonly Transform _transform;

    internal LocalMoveTween(TweenRunner runner, Transform transform, Vector3 end, float duration)
        : base(runner, duration, transform)
    {
        _transform = transform;
        End = end;
    }

    public Vector3 Start { get; private set; }
    public Vector3 End { get; }

    protected override void CaptureStart() => Start = _transform.LocalPosition;

    protected override void Apply(float share) => _transform.LocalPosition = Start + (End - Start) * share;
}

/// <summary>A transform's local rotation, to Euler angles in degrees.</summary>
public sealed class LocalRotateTween : Tween
{
    private readonly Transform _transform;
    private Quaternion _startRotation;
    private Quaternion _endRotation;

    internal LocalRotateTween(TweenRunner runner, Transform transform, Vector3 endEuler, float duration, RotateMode mode)
        : base(runner, duration, transform)
    {
        _transform = transform;
        End = endEuler;
        Mode = mode;
    }

    public RotateMode Mode { get; }
    /// <summary>Euler angles at the start, in degrees.</summary>
    public Vector3 Start { get; private set; }
    public Vector3 End { get; }

    protected override void CaptureStart()
    {
        Start = _transform.LocalEulerAngles;
        _startRotation = _transform.LocalRotation;
        _endRotation = Transform.FromEuler(End);
    }

    protected override void Apply(float share)
    {
        if (Mode == RotateMode.Beyond360) _transform.LocalEulerAngles = Start + (End - Start) * share;
        else _transform.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(_startRotation, _endRotation, share));
    }
}
