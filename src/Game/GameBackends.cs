using Zund.Engine;

namespace Zund.Game;

/// <summary>
/// The render, input and audio backends of one run, all chosen here: a window with its own mouse, keyboard and sound
/// device (silence when there is none), or, headless, the null renderer, no input devices and silence.
/// </summary>
public sealed class GameBackends : IDisposable
{
    private GameBackends(IRenderBackend render, IInput input, IAudioBackend audio)
    {
        Render = render;
        Input = input;
        Audio = audio;
    }

    public IRenderBackend Render { get; }
    public IInput Input { get; }
    public IAudioBackend Audio { get; }

    /// <param name="pacedHeadless">Headless frames keep to the frame rate (a run without a frame count); otherwise they run at once.</param>
    public static GameBackends Choose(bool headless, bool pacedHeadless = false)
    {
        if (headless) return new GameBackends(new NullRenderBackend { PacesFrames = pacedHeadless }, new NoDevicesInput(), new SilentAudioBackend());
        var window = new RaylibRenderBackend();
        return new GameBackends(window, window.Input, RaylibAudioBackend.CreateOrSilent());
    }

    /// <summary>The render backend is the loop's to close; the sound device is closed here.</summary>
    public void Dispose() => Audio.Dispose();
}
