namespace Zund.Framework;

/// <summary>Why a sound did not play.</summary>
public enum PlaySoundErrorCode
{
    SoundGroupNotExist,
    SoundGroupHasNoAgent,
    /// <summary>The asset did not load as a sound (missing, unreadable, or not a sound file).</summary>
    LoadAssetFailure,
    /// <summary>Every agent of the group holds a sound the new one may not replace.</summary>
    IgnoredDueToLowPriority,
}

/// <summary>A sound started: its agent (and the agent's audio source) and the play's user data.</summary>
public sealed class PlaySoundSuccessEventArgs : PooledEventArgs<PlaySoundSuccessEventArgs>
{
    public int SerialId { get; private set; }
    public string SoundAssetName { get; private set; } = "";
    public SoundAgent? SoundAgent { get; private set; }
    /// <summary>Seconds from the request to the start.</summary>
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static PlaySoundSuccessEventArgs Create(int serialId, string soundAssetName, SoundAgent soundAgent, float duration, object? userData)
    {
        var e = Acquire();
        e.SerialId = serialId;
        e.SoundAssetName = soundAssetName;
        e.SoundAgent = soundAgent;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        SoundAssetName = "";
        SoundAgent = null;
        Duration = 0f;
        UserData = null;
    }
}

public sealed class PlaySoundFailureEventArgs : PooledEventArgs<PlaySoundFailureEventArgs>
{
    public int SerialId { get; private set; }
    public string SoundAssetName { get; private set; } = "";
    public string SoundGroupName { get; private set; } = "";
    public PlaySoundErrorCode ErrorCode { get; private set; }
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static PlaySoundFailureEventArgs Create(int serialId, string soundAssetName, string soundGroupName, PlaySoundErrorCode errorCode, string errorMessage, object? userData)
    {
        var e = Acquire();
        e.SerialId = serialId;
        e.SoundAssetName = soundAssetName;
        e.SoundGroupName = soundGroupName;
        e.ErrorCode = errorCode;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        SoundAssetName = "";
        SoundGroupName = "";
        ErrorCode = default;
        ErrorMessage = "";
        UserData = null;
    }
}
