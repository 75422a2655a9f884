/*
 * Carries the outcome of LocalizationComponent.ReadData to listeners: the load callbacks fill a
 * pooled instance through Create and fire it on the event component, and Clear empties it for
 * reuse.
 */
namespace Zund.Framework;

/// <summary>A dictionary asset was loaded and parsed.</summary>
public sealed class DictionaryReadSuccessEventArgs : PooledEventArgs<DictionaryReadSuccessEventArgs>
{
    public string DictionaryAssetName { get; private set; } = "";
    /// <summary>Seconds from the request to the loaded asset.</summary>
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// Sets each property because the instance may be a reused one; a new property needs a line
    /// here and in Clear.
    /// </summary>
    public static DictionaryReadSuccessEventArgs Create(string dictionaryAssetName, float duration, object? userData)
    {
        var e = Acquire();
        e.DictionaryAssetName = dictionaryAssetName;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        DictionaryAssetName = "";
        Duration = 0f;
        // Drops the reference so a pooled instance does not keep the caller's object alive.
        UserData = null;
    }
}

/// <summary>A dictionary asset failed to load or to parse.</summary>
public sealed class DictionaryReadFailureEventArgs : PooledEventArgs<DictionaryReadFailureEventArgs>
{
    public string DictionaryAssetName { get; private set; } = "";
    /// <summary>
    /// Names the asset; a load failure adds the AssetLoadStatus, a parse failure the exception's
    /// message if one was thrown.
    /// </summary>
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static DictionaryReadFailureEventArgs Create(string dictionaryAssetName, string errorMessage, object? userData)
    {
        var e = Acquire();
        e.DictionaryAssetName = dictionaryAssetName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        DictionaryAssetName = "";
        ErrorMessage = "";
        UserData = null;
    }
}
