using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Framework-wide switches: editor resource mode, editor language, frame rate, game speed, pause and shutdown.
/// </summary>
public sealed class BaseComponent : FrameworkComponent
{
    public const int DefaultFrameRate = 30;

    private int _frameRate = DefaultFrameRate;
    private float _gameSpeed = 1f;

    /// <summary>Assets come straight from the project folder (desktop development). On by default: the desktop build runs this way.</summary>
    public bool EditorResourceMode { get; set; } = true;

    /// <summary>Language forced while in editor resource mode; Unspecified leaves the choice to the normal rules.</summary>
    public Language EditorLanguage { get; set; } = Language.Unspecified;

    /// <summary>Target frames per second of the world loop.</summary>
    public int FrameRate
    {
        get => _frameRate;
        set
        {
            _frameRate = value;
            World.Time.TargetFrameRate = value;
        }
    }

    /// <summary>Time scale while the game is not paused.</summary>
    public float GameSpeed
    {
        get => _gameSpeed;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Game speed must be zero or more.");
            _gameSpeed = value;
            if (!IsGamePaused) World.Time.TimeScale = value;
        }
    }

    public bool IsGamePaused { get; private set; }

    public bool IsNormalGameSpeed => _gameSpeed == 1f;

    /// <summary>The host's JSON helper, used by everything that reads JSON through <see cref="FrameworkJson"/>.</summary>
    public IJsonHelper? JsonHelper
    {
        get => FrameworkJson.Helper;
        set => FrameworkJson.Helper = value;
    }

    /// <summary>Raised by <see cref="Shutdown"/>; the executable restarts, quits or just stops the framework.</summary>
    public event Action<ShutdownType>? ShutdownRequested;

    protected override void Awake()
    {
        base.Awake();
        World.Time.TargetFrameRate = _frameRate;
    }

    public void PauseGame()
    {
        if (IsGamePaused) return;
        IsGamePaused = true;
        World.Time.TimeScale = 0f;
    }

    public void ResumeGame()
    {
        if (!IsGamePaused) return;
        IsGamePaused = false;
        World.Time.TimeScale = _gameSpeed;
    }

    public void ResetNormalGameSpeed() => GameSpeed = 1f;

    /// <summary>Asks the executable to shut the framework down; nothing happens here beyond the notice.</summary>
    public void Shutdown(ShutdownType type)
    {
        Log.Info($"Framework shutdown requested ({type}).");
        var handler = ShutdownRequested;
        if (handler == null)
        {
            Log.Warning($"Shutdown ({type}) was requested but nothing handles it.");
            return;
        }
        handler(type);
    }
}
