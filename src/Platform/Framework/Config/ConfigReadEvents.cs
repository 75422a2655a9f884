/*
 * Reports the outcome of one configuration read as a pooled event, either success with a duration
 * or failure with a message. Create fills an instance taken from Acquire, and Clear puts the
 * default values back, so a handler should copy what it needs rather than read the event after it
 * has been cleared.
 */
namespace Zund.Framework;

/// <summary>A configuration asset was loaded and its entries added.</summary>
public sealed class ConfigReadSuccessEventArgs : PooledEventArgs<ConfigReadSuccessEventArgs>
{
    public string ConfigAssetName { get; private set; } = "";
    /// <summary>Seconds from the request to the loaded asset.</summary>
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static ConfigReadSuccessEventArgs Create(string configAssetName, float duration, object? userData)
    {
        // Property initialisers run only on construction, so every property is assigned below and
        // a reused instance carries nothing over.
        var e = Acquire();
        e.ConfigAssetName = configAssetName;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        ConfigAssetName = "";
        Duration = 0f;
        UserData = null;
    }
}

/// <summary>A configuration asset failed to load or to parse.</summary>
public sealed class ConfigReadFailureEventArgs : PooledEventArgs<ConfigReadFailureEventArgs>
{
    public string ConfigAssetName { get; private set; } = "";
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static ConfigReadFailureEventArgs Create(string configAssetName, string errorMessage, object? userData)
    {
        var e = Acquire();
        e.ConfigAssetName = configAssetName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        ConfigAssetName = "";
        ErrorMessage = "";
        // Drops the reference so that a cleared instance does not keep the caller's object alive.
        UserData = null;
    }
}
