/*
 * Carries the outcome of one scene load or unload from the loader doing the work to the owning
 * SceneComponent. A loader may report load progress and dependencies repeatedly, then ends the
 * operation with a single Succeed or Fail. Each report hands the owner the operation itself, so
 * the scene name and user data travel with it. After the end, any further report throws a
 * FrameworkException.
 */
using System.Diagnostics;

namespace Zund.Framework;

/// <summary>One additive scene load, reported on by the scene loader.</summary>
public sealed class SceneLoadOperation
{
    private readonly SceneComponent _owner;
    private readonly long _startTimestamp = Stopwatch.GetTimestamp();

    internal SceneLoadOperation(SceneComponent owner, string sceneAssetName, int priority, object? userData)
    {
        _owner = owner;
        SceneAssetName = sceneAssetName;
        Priority = priority;
        UserData = userData;
    }

    public string SceneAssetName { get; }
    public int Priority { get; }
    public object? UserData { get; }
    public bool IsDone { get; private set; }
    /// <summary>
    /// Measured from construction to the moment of reading, so it keeps growing after the load has
    /// ended.
    /// </summary>
    internal float Duration => (float)Stopwatch.GetElapsedTime(_startTimestamp).TotalSeconds;

    /// <param name="progress">From 0 to 1.</param>
    public void ReportProgress(float progress)
    {
        ThrowIfDone();
        // A report of 1.2 reaches the owner as 1. Reaching 1 does not end the load; Succeed or
        // Fail must still follow.
        _owner.OnLoadProgress(this, Math.Clamp(progress, 0f, 1f));
    }

    public void ReportDependency(string dependencyAssetName, int loadedCount, int totalCount)
    {
        ThrowIfDone();
        _owner.OnLoadDependency(this, dependencyAssetName, loadedCount, totalCount);
    }

    public void Succeed()
    {
        ThrowIfDone();
        // Set before the owner is called, so a second ending made from within that callback
        // throws.
        IsDone = true;
        _owner.OnLoadSucceeded(this);
    }

    public void Fail(string errorMessage)
    {
        ThrowIfDone();
        IsDone = true;
        _owner.OnLoadFailed(this, errorMessage);
    }

    private void ThrowIfDone()
    {
        if (IsDone) throw new FrameworkException($"The load of scene '{SceneAssetName}' has already ended.");
    }
}

/// <summary>One scene unload, reported on by the scene loader.</summary>
public sealed class SceneUnloadOperation
{
    private readonly SceneComponent _owner;

    internal SceneUnloadOperation(SceneComponent owner, string sceneAssetName, object? userData)
    {
        _owner = owner;
        SceneAssetName = sceneAssetName;
        UserData = userData;
    }

    public string SceneAssetName { get; }
    public object? UserData { get; }
    public bool IsDone { get; private set; }

    public void Succeed()
    {
        ThrowIfDone();
        IsDone = true;
        _owner.OnUnloadSucceeded(this);
    }

    public void Fail(string errorMessage)
    {
        ThrowIfDone();
        // Stays set even if the owner's callback throws, so a failed unload cannot be reported
        // again.
        IsDone = true;
        _owner.OnUnloadFailed(this, errorMessage);
    }

    private void ThrowIfDone()
    {
        if (IsDone) throw new FrameworkException($"The unload of scene '{SceneAssetName}' has already ended.");
    }
}
