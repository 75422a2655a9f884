/*
 * Takes one announced version list from download to stored file and reports the outcome. The
 * constructor fixes the address and both paths, and the download then drives the object through
 * its observer methods. A successful download still has to pass verification, parsing and the
 * version check before the stored list is written. Either ending tells the owner first, with the
 * list or null, and then calls one of the caller's callbacks.
 */
using System.Globalization;

namespace Zund.Framework;

/// <summary>
/// Downloads the version list the version check announced, checks it against the announced lengths and hash codes
/// and its resource version, and keeps it as "VersionList.json" in the read-write folder.
/// </summary>
internal sealed class VersionListUpdate : IDownloadObserver
{
    private readonly ResourceComponent _owner;
    private readonly int _length;
    private readonly int _hashCode;
    private readonly int _compressedLength;
    private readonly int _compressedHashCode;
    /// <summary>
    /// Null when no particular resource version is required; OnSuccess then skips that comparison.
    /// </summary>
    private readonly int? _expectedVersion;
    private readonly UpdateVersionListCallbacks _callbacks;

    public VersionListUpdate(ResourceComponent owner, string prefix, string readWritePath, int length, int hashCode, int compressedLength,
        int compressedHashCode, int? expectedVersion, UpdateVersionListCallbacks callbacks)
    {
        _owner = owner;
        (_length, _hashCode, _compressedLength, _compressedHashCode) = (length, hashCode, compressedLength, compressedHashCode);
        _expectedVersion = expectedVersion;
        _callbacks = callbacks;
        Uri = ResourceComponent.JoinUri(prefix, ResourceListFile.ServerVersionListFileName(hashCode));
        // The compressed hash code is in the name, so lists announced with different codes do not
        // share a received file.
        ReceivedPath = Path.Combine(readWritePath, ResourceListFile.VersionListFileName + "." + ResourceNames.HashText(compressedHashCode) + ".received");
        StoredPath = Path.Combine(readWritePath, ResourceListFile.VersionListFileName);
    }

    public string Uri { get; }
    public string ReceivedPath { get; }
    public string StoredPath { get; }

    public void OnStart(DownloadTask task) { }

    public void OnUpdate(DownloadTask task) { }

    public void OnSuccess(DownloadTask task)
    {
        ResourceList list;
        var checkedPath = ReceivedPath + ".checked";
        try
        {
            DownloadVerifier.VerifyInto(ReceivedPath, checkedPath, $"Version list from '{Uri}'", _length, _hashCode, _compressedLength, _compressedHashCode, masked: false);
            list = ResourceListFile.Parse(File.ReadAllBytes(checkedPath), Uri);
            // With 12 expected and 11 in the list this throws, and the catch below turns the
            // message into a Failure callback.
            if (_expectedVersion is { } expected && list.InternalResourceVersion != expected)
                throw new FrameworkException(string.Create(CultureInfo.InvariantCulture,
                    $"Version list from '{Uri}' is of resource version {list.InternalResourceVersion}, the version check announced {expected}."));
            // Written only after every check has passed, so a rejected list never replaces the
            // stored one.
            ResourceListFile.Write(StoredPath, list);
        }
        catch (Exception e) when (e is FrameworkException or IOException or UnauthorizedAccessException)
        {
            ResourceUpdater.TryDelete(ReceivedPath);
            ResourceUpdater.TryDelete(checkedPath);
            _owner.OnVersionListUpdateEnded(null);
            _callbacks.Failure(Uri, e.Message);
            return;
        }
        ResourceUpdater.TryDelete(ReceivedPath);
        ResourceUpdater.TryDelete(checkedPath);
        // Outside the try, so an exception thrown by the owner or the callback is not reported as
        // a failed update.
        _owner.OnVersionListUpdateEnded(list);
        _callbacks.Success(StoredPath, Uri);
    }

    public void OnFailure(DownloadTask task, string errorMessage)
    {
        _owner.OnVersionListUpdateEnded(null);
        _callbacks.Failure(Uri, errorMessage);
    }
}
