using System.Numerics;

namespace Zund.Engine;

/// <summary>Shortcuts that start tweens on the runner of the right world: the transform's, or the current one.</summary>
public static class Tweens
{
    /// <summary>A float tween in the current world (see <see cref="TweenRunner.To"/>).</summary>
    public static FloatTween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        WorldOf(target).Module<TweenRunner>().To(getter, setter, end, duration, target);

    public static LocalMoveTween MoveLocal(this Transform transform, Vector3 end, float duration) =>
        transform.SceneObject.World.Module<TweenRunner>().MoveLocal(transform, end, duration);

    public static LocalRotateTween RotateLocal(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        transform.SceneObject.World.Module<TweenRunner>().RotateLocal(transform, endEuler, duration, mode);

    /// <summary>Kills the tweens of <paramref name="target"/> in its world (the current world for a target that is not a scene object, component or transform).</summary>
    public static int Kill(object target, bool complete = false) => WorldOf(target).Module<TweenRunner>().Kill(target, complete);

    private static World WorldOf(object? target) => target switch
    {
        SceneObject o => o.World,
        Component c => c.World,
        Transform t => t.SceneObject.World,
        _ => World.Current ?? throw new InvalidOperationException("No world is current: create a World before starting tweens."),
    };
}
