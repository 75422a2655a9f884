namespace Zund.Framework;

/// <summary>Resources are ready to be loaded from the read-only folder (package mode).</summary>
public delegate void InitResourcesCompleteCallback();

/// <summary>The answer of <see cref="ResourceComponent.CheckVersionList"/>.</summary>
public enum CheckVersionListResult
{
    /// <summary>The version list in the read-write folder is of the latest resource version.</summary>
    Updated,
    /// <summary>The version list must be downloaded (<see cref="ResourceComponent.UpdateVersionList"/>).</summary>
    NeedUpdate,
}

public delegate void UpdateVersionListSuccessCallback(string downloadPath, string downloadUri);

public delegate void UpdateVersionListFailureCallback(string downloadUri, string errorMessage);

/// <summary>The pair of callbacks of a version-list update; exactly one is called, on the main thread, on a later frame.</summary>
public sealed class UpdateVersionListCallbacks
{
    public UpdateVersionListCallbacks(UpdateVersionListSuccessCallback success, UpdateVersionListFailureCallback failure)
    {
        Success = success ?? throw new ArgumentNullException(nameof(success));
        Failure = failure ?? throw new ArgumentNullException(nameof(failure));
    }

    public UpdateVersionListSuccessCallback Success { get; }
    public UpdateVersionListFailureCallback Failure { get; }
}

/// <summary>
/// The outcome of a resource check. <paramref name="movedCount"/> is always 0 (resources are plain files, nothing
/// is moved between folders); <paramref name="removedCount"/> counts read-write files dropped as no longer listed.
/// </summary>
public delegate void CheckResourcesCompleteCallback(int movedCount, int removedCount, int updateCount, long updateTotalLength, long updateTotalCompressedLength);

/// <summary>Every resource of the check is downloaded and verified (true), or at least one failed its last try (false).</summary>
public delegate void UpdateResourcesCompleteCallback(bool result);
