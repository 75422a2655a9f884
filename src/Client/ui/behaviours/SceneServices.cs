using Zund.Engine;

/// <summary>Device vibration for the scripts.</summary>
[Zund.Lua.ExportToLua]
public static class HandheldUtil
{
    public static void Vibrate() => Vibration.Vibrate();
}

/// <summary>A player record the scripts may fill; the host itself does not use it.</summary>
public class UserGraph
{
    public string userID = "";
    public int platform;
    public string nickName = "";
    public string imageUrl = "";
}

/// <summary>Stop settings of a patrol point, set up with the object; the host itself does not read them.</summary>
public class PatrolWaypoint : Component
{
    public float StopProbability = 0.5f;
    public float StopDuration = 3f;
    public float StopDurationVariation = 2f;
}

namespace ZUND
{
    /// <summary>The character-animation interface of a model kind the game does not ship: every operation accepts its arguments and does nothing.</summary>
    [Zund.Lua.ExportToLua]
    public class Live2dCharaHelper : Component
    {
        public void PlayAnimator(string animatorName) { }
        public void StopAnimator() { }
        public void PlayExpression(string expName) { }
        public void StopExpression() { }
        public void SetMouthInputParams(float gain, float smoothing, AudioSource audioSource) { }
        public void SetAutoMouthInputParams(bool enabled) { }
        public void SetEyeInputParams(float timeScale) { }
        public void SetRendererFade(bool enable) { }
        public void SetRenderController(int mode) { }
    }
}
