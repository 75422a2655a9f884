namespace Zund.Framework;

/// <summary>A form was opened: its object made, initialised and opened.</summary>
public sealed class OpenUIFormSuccessEventArgs : PooledEventArgs<OpenUIFormSuccessEventArgs>
{
    public UIForm? UIForm { get; private set; }
    /// <summary>Seconds from the request to the open.</summary>
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static OpenUIFormSuccessEventArgs Create(UIForm uiForm, float duration, object? userData)
    {
        var e = Acquire();
        e.UIForm = uiForm;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        // Dropping both references keeps an idle instance from holding the form or the caller's
        // data in memory.
        UIForm = null;
        Duration = 0f;
        UserData = null;
    }
}

/// <summary>A form could not be opened: its asset did not load, or it is not a form.</summary>
public sealed class OpenUIFormFailureEventArgs : PooledEventArgs<OpenUIFormFailureEventArgs>
{
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = "";
    public string UIGroupName { get; private set; } = "";
    public bool PauseCoveredUIForm { get; private set; }
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static OpenUIFormFailureEventArgs Create(int serialId, string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm, string errorMessage, object? userData)
    {
        var e = Acquire();
        e.SerialId = serialId;
        e.UIFormAssetName = uiFormAssetName;
        e.UIGroupName = uiGroupName;
        e.PauseCoveredUIForm = pauseCoveredUIForm;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        // Strings go back to "" and not null, as their types are non-nullable.
        UIFormAssetName = "";
        UIGroupName = "";
        PauseCoveredUIForm = false;
        ErrorMessage = "";
        UserData = null;
    }
}
