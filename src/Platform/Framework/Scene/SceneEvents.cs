namespace Zund.Framework;

public sealed class SceneLoadSuccessEventArgs : FrameworkEventArgs
{
    public static readonly int EventId = IdOf<SceneLoadSuccessEventArgs>();
    public override int Id => EventId;
    public string SceneAssetName { get; private set; } = "";
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static SceneLoadSuccessEventArgs Create(string sceneAssetName, float duration, object? userData)
    {
        var e = ReferencePool.Acquire<SceneLoadSuccessEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        Duration = 0f;
        UserData = null;
    }
}

public sealed class SceneLoadFailureEventArgs : FrameworkEventArgs
{
    public static readonly int EventId = IdOf<SceneLoadFailureEventArgs>();
    public override int Id => EventId;
    public string SceneAssetName { get; private set; } = "";
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static SceneLoadFailureEventArgs Create(string sceneAssetName, string errorMessage, object? userData)
    {
        var e = ReferencePool.Acquire<SceneLoadFailureEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        ErrorMessage = "";
        UserData = null;
    }
}

public sealed class SceneLoadUpdateEventArgs : FrameworkEventArgs
{
    public static readonly int EventId = IdOf<SceneLoadUpdateEventArgs>();
    public override int Id => EventId;
    public string SceneAssetName { get; private set; } = "";
    /// <summary>From 0 to 1.</summary>
    public float Progress { get; private set; }
    public object? UserData { get; private set; }

    public static SceneLoadUpdateEventArgs Create(string sceneAssetName, float progress, object? userData)
    {
        var e = ReferencePool.Acquire<SceneLoadUpdateEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.Progress = progress;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        Progress = 0f;
        UserData = null;
    }
}

public sealed class SceneLoadDependencyEventArgs : FrameworkEventArgs
{
    public static readonly int EventId = IdOf<SceneLoadDependencyEventArgs>();
    public override int Id => EventId;
    public string SceneAssetName { get; private set; } = "";
    public string DependencyAssetName { get; private set; } = "";
    public int LoadedCount { get; private set; }
    public int TotalCount { get; private set; }
    public object? UserData { get; private set; }

    public static SceneLoadDependencyEventArgs Create(string sceneAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData)
    {
        var e = ReferencePool.Acquire<SceneLoadDependencyEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.DependencyAssetName = dependencyAssetName;
        e.LoadedCount = loadedCount;
        e.TotalCount = totalCount;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        DependencyAssetName = "";
        LoadedCount = 0;
        TotalCount = 0;
        UserData = null;
    }
}

public sealed class SceneUnloadSuccessEventArgs : FrameworkEventArgs
{
    public static readonly int EventId = IdOf<SceneUnloadSuccessEventArgs>();
    public override int Id => EventId;
    public string SceneAssetName { get; private set; } = "";
    public object? UserData { get; private set; }

    public static SceneUnloadSuccessEventArgs Create(string sceneAssetName, object? userData)
    {
        var e = ReferencePool.Acquire<SceneUnloadSuccessEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        UserData = null;
    }
}

public sealed class SceneUnloadFailureEventArgs : FrameworkEventArgs
{
    public static readonly int EventId = IdOf<SceneUnloadFailureEventArgs>();
    public override int Id => EventId;
    public string SceneAssetName { get; private set; } = "";
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static SceneUnloadFailureEventArgs Create(string sceneAssetName, string errorMessage, object? userData)
    {
        var e = ReferencePool.Acquire<SceneUnloadFailureEventArgs>();
        e.SceneAssetName = sceneAssetName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SceneAssetName = "";
        ErrorMessage = "";
        UserData = null;
    }
}
