using System.Numerics;
using Zund.Engine;

namespace ZUND
{
    /// <summary>The tween the scripts call on transforms.</summary>
    [Zund.Lua.ExportToLua]
    public static class SwoopelExtension
    {
        /// <summary>Turns through the whole angle given (beyond 360 degrees), linearly, restarting from the start rotation for ever.</summary>
        public static void DOLocalRotateLoop(this Transform transform, Vector3 to, float duration)
        {
            transform.RotateLocal(to, duration, RotateMode.Beyond360)
                .WithEase(Ease.Linear)
                .WithLoops(-1, LoopKind.Restart);
        }
    }
}
