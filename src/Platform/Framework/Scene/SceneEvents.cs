/*
 * Carries the outcome and progress of scene loads and unloads from the scene component to event
 * listeners, in pooled objects. Each Create takes an instance through the shared Acquire, which
 * fills in the scene and user data, and then sets its own values. Clear undoes this, each override
 * calling the base so that the shared part is reset too. Setters are private, so listeners can
 * only read.
 */
namespace Zund.Framework;

/// <summary>What every scene event tells: the scene asset and the caller's user data.</summary>
public abstract class SceneEventArgs<TSelf> : PooledEventArgs<TSelf> where TSelf : SceneEventArgs<TSelf>, new()
{
    public string SceneAssetName { get; private set; } = "";
    public object? UserData { get; private set; }

    /// <summary>
    /// TSelf is the concrete event type, so Create gets its own type back without a cast. The
    /// parameterless Acquire called here is inherited from the pooled base.
    /// </summary>
    protected static TSelf Acquire(string sceneAssetName, object? userData)
    {
        var e = Acquire();
        e.SceneAssetName = sceneAssetName;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        // Drops the reference, so an idle pooled instance does not keep the caller's object alive.
        UserData = null;
    }
}

public sealed class SceneLoadSuccessEventArgs : SceneEventArgs<SceneLoadSuccessEventArgs>
{
    public float Duration { get; private set; }

    public static SceneLoadSuccessEventArgs Create(string sceneAssetName, float duration, object? userData)
    {
        var e = Acquire(sceneAssetName, userData);
        e.Duration = duration;
        return e;
    }

    public override void Clear()
    {
        base.Clear();
        Duration = 0f;
    }
}

/// <summary>
/// The scene component takes the scene out of its loading set before creating this event, so the
/// scene counts as neither loading nor loaded and may be requested again.
/// </summary>
public sealed class SceneLoadFailureEventArgs : SceneEventArgs<SceneLoadFailureEventArgs>
{
    public string ErrorMessage { get; private set; } = "";

    public static SceneLoadFailureEventArgs Create(string sceneAssetName, string errorMessage, object? userData)
    {
        var e = Acquire(sceneAssetName, userData);
        e.ErrorMessage = errorMessage;
        return e;
    }

    public override void Clear()
    {
        base.Clear();
        ErrorMessage = "";
    }
}

public sealed class SceneLoadUpdateEventArgs : SceneEventArgs<SceneLoadUpdateEventArgs>
{
    /// <summary>From 0 to 1.</summary>
    public float Progress { get; private set; }

    public static SceneLoadUpdateEventArgs Create(string sceneAssetName, float progress, object? userData)
    {
        var e = Acquire(sceneAssetName, userData);
        e.Progress = progress;
        return e;
    }

    public override void Clear()
    {
        base.Clear();
        Progress = 0f;
    }
}

/// <summary>
/// Both counts are passed on from the load operation unchanged; nothing here checks that
/// LoadedCount stays within TotalCount.
/// </summary>
public sealed class SceneLoadDependencyEventArgs : SceneEventArgs<SceneLoadDependencyEventArgs>
{
    public string DependencyAssetName { get; private set; } = "";
    public int LoadedCount { get; private set; }
    public int TotalCount { get; private set; }

    public static SceneLoadDependencyEventArgs Create(string sceneAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData)
    {
        var e = Acquire(sceneAssetName, userData);
        e.DependencyAssetName = dependencyAssetName;
        e.LoadedCount = loadedCount;
        e.TotalCount = totalCount;
        return e;
    }

    public override void Clear()
    {
        base.Clear();
        DependencyAssetName = "";
        LoadedCount = 0;
        TotalCount = 0;
    }
}

/// <summary>
/// Adds no values of its own, so the inherited Clear is enough; a field added here would need an
/// override.
/// </summary>
public sealed class SceneUnloadSuccessEventArgs : SceneEventArgs<SceneUnloadSuccessEventArgs>
{
    public static SceneUnloadSuccessEventArgs Create(string sceneAssetName, object? userData) => Acquire(sceneAssetName, userData);
}

/// <summary>
/// The scene is still listed as loaded when this is created, only no longer as unloading, so
/// UnloadScene can be called for it again.
/// </summary>
public sealed class SceneUnloadFailureEventArgs : SceneEventArgs<SceneUnloadFailureEventArgs>
{
    public string ErrorMessage { get; private set; } = "";

    public static SceneUnloadFailureEventArgs Create(string sceneAssetName, string errorMessage, object? userData)
    {
        var e = Acquire(sceneAssetName, userData);
        e.ErrorMessage = errorMessage;
        return e;
    }

    public override void Clear()
    {
        base.Clear();
        ErrorMessage = "";
    }
}
