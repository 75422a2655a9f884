using System.Diagnostics;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Loads assets by name, in three modes. Editor resource mode (<see cref="BaseComponent.EditorResourceMode"/>):
/// files of the project folder. Package: bundles of the read-only folder, after <see cref="InitResources"/>.
/// Updatable (and updatable while playing): the version list and resources are brought up to date into the
/// read-write folder (<see cref="CheckVersionList"/>, <see cref="UpdateVersionList"/>, <see cref="CheckResources"/>,
/// <see cref="UpdateResources"/>), and assets are read from whichever folder holds the listed file.
/// </summary>
public sealed class ResourceComponent : FrameworkComponent
{
    public const int DefaultPriority = 0;
    public const string BytesFileExtension = ".dat";

    private readonly AssetLoadQueue _queue = new();
    private readonly Queue<BytesLoad> _bytesLoads = new();
    private readonly Dictionary<(string, string?), ResourceInfo> _readWriteEntries = new();
    private ProjectFolderSource? _projectSource;
    private BundleSource? _bundleSource;
    private ResourceList? _versionList;
    private int? _latestInternalResourceVersion;
    private Dictionary<ResourceInfo, string>? _readyFiles;
    private List<ResourceInfo>? _toUpdate;
    private ResourceUpdater? _updater;
    private UpdateResourcesCompleteCallback? _updateComplete;
    private bool _versionListUpdating;
    private string? _readOnlyPath;
    private string? _readWritePath;

    public ResourceComponent() => AssetResolver = new ResourceAssetResolver(this);

    /// <summary>The mode used outside editor resource mode.</summary>
    public ResourceMode ResourceMode { get; set; } = ResourceMode.Unspecified;

    public bool EditorResourceMode => Base.EditorResourceMode;

    /// <summary>The folder that holds "Assets/..." in editor resource mode.</summary>
    public string? EditorProjectFolder
    {
        get => _projectSource?.ProjectFolder;
        set => _projectSource = value == null ? null : new ProjectFolderSource(value);
    }

    /// <summary>The resources shipped with the application; by default the engine's read-only folder.</summary>
    public string ReadOnlyPath
    {
        get => _readOnlyPath ?? AppEnvironment.Current.ReadOnlyPath;
        set => _readOnlyPath = Path.GetFullPath(value);
    }

    /// <summary>Where downloaded resources are kept; by default the engine's user data folder.</summary>
    public string ReadWritePath
    {
        get => _readWritePath ?? AppEnvironment.Current.PersistentDataPath;
        set => _readWritePath = Path.GetFullPath(value);
    }

    /// <summary>Files read at the same time (16 by default).</summary>
    public int MaxConcurrentReads
    {
        get => _queue.MaxConcurrentReads;
        set => _queue.MaxConcurrentReads = value;
    }

    /// <summary>Main-thread time a frame may spend delivering loads and waiting for reads (8 ms by default).</summary>
    public TimeSpan LoadTimeBudgetPerFrame
    {
        get => _queue.TickBudget;
        set => _queue.TickBudget = value;
    }

    /// <summary>
    /// Makes assets from file bytes by extension and asked-for type: the engine's text, image, font and sound loaders
    /// by default; the host registers templates and scenes.
    /// </summary>
    public AssetLoaders AssetLoaders
    {
        get => _queue.Loaders;
        set => _queue.Loaders = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Loads assets at once, for references inside template and scene files, in the current mode.</summary>
    public IAssetResolver AssetResolver { get; }

    /// <summary>The resource variant in use, such as "zh-cn"; null for none. Set it before resources are initialised or checked.</summary>
    public string? CurrentVariant { get; set; }

    /// <summary>Address prefix of resource downloads, given by the version check (http or https).</summary>
    public string? UpdatePrefixUri { get; set; }

    /// <summary>Tries after the first that a resource download gets before the update gives it up.</summary>
    public int UpdateRetryCount { get; set; } = 3;

    /// <summary>Seconds of unscaled time before the first retry of a failed resource download; each further retry waits twice as long.</summary>
    public float UpdateRetryDelaySeconds { get; set; } = 1f;

    public const long DefaultMaxResourceLength = 1L << 30;

    /// <summary>
    /// The largest resource (and version list) an update downloads, in bytes, whatever the list claims: a claim above
    /// it fails the resource without a download, and no try receives more.
    /// </summary>
    public long MaxResourceLength { get; set; } = DefaultMaxResourceLength;

    /// <summary>The largest asset read from a bundle, in bytes (never more than the bundle's size allows, either).</summary>
    public long MaxAssetLength { get; set; } = AssetBundle.DefaultMaxEntryLength;

    /// <summary>
    /// The resources and the resource of each asset that <see cref="GetResourceHash"/> reads: the package list once
    /// initialised, the version list once checked. Setting it changes only those lookups, not where assets load from.
    /// </summary>
    public ResourceList? ResourceList { get; set; }

    /// <summary>Loads waiting to begin.</summary>
    public int WaitingLoadCount => _queue.WaitingCount;

    /// <summary>Loads begun and not yet delivered.</summary>
    public int ActiveLoadCount => _queue.ReadingCount;

    /// <summary>Resources the last check found changed and not yet updated.</summary>
    public int UpdateWaitingCount => _toUpdate?.Count ?? 0;

    /// <summary>Package mode: reads the package list of the read-only folder; assets can be loaded once the callback has been called (at once).</summary>
    public void InitResources(InitResourcesCompleteCallback initResourcesCompleteCallback)
    {
        ArgumentNullException.ThrowIfNull(initResourcesCompleteCallback);
        if (EditorResourceMode || ResourceMode != ResourceMode.Package)
            throw new FrameworkException($"InitResources is for package resource mode (the mode is {DescribeMode()}).");
        var path = Path.Combine(ReadOnlyPath, ResourceListFile.PackageListFileName);
        ResourceList list;
        try
        {
            list = ResourceListFile.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FrameworkException($"The package list '{path}' could not be read: {e.Message}");
        }
        var files = new Dictionary<ResourceInfo, string>();
        foreach (var resource in list.Resources)
        {
            if (resource.Variant != null && resource.Variant != CurrentVariant) continue;
            files[resource] = SafePath.Combine(ReadOnlyPath, resource.FileName)!;
        }
        ResourceList = list;
        _bundleSource = new BundleSource(list, CurrentVariant, files, MaxAssetLength);
        initResourcesCompleteCallback();
    }

    /// <summary>
    /// Whether the version list must be downloaded: it need not when the read-write folder holds a readable version
    /// list of <paramref name="latestInternalResourceVersion"/> (that list is then the one checked against).
    /// </summary>
    public CheckVersionListResult CheckVersionList(int latestInternalResourceVersion)
    {
        RequireUpdatableMode("CheckVersionList");
        _latestInternalResourceVersion = latestInternalResourceVersion;
        var local = ResourceCheck.ReadOptionalList(Path.Combine(ReadWritePath, ResourceListFile.VersionListFileName));
        if (local == null || local.InternalResourceVersion != latestInternalResourceVersion) return CheckVersionListResult.NeedUpdate;
        _versionList = local;
        return CheckVersionListResult.Updated;
    }

    /// <summary>
    /// Downloads "VersionList.{hash code}.json" from the update prefix, checks it against the four numbers of the
    /// version check (and its resource version against the one given to <see cref="CheckVersionList"/>) and keeps
    /// it in the read-write folder. One of the callbacks is called on a later frame.
    /// </summary>
    public void UpdateVersionList(int versionListLength, int versionListHashCode, int versionListCompressedLength, int versionListCompressedHashCode,
        UpdateVersionListCallbacks updateVersionListCallbacks)
    {
        ArgumentNullException.ThrowIfNull(updateVersionListCallbacks);
        RequireUpdatableMode("UpdateVersionList");
        if (_versionListUpdating) throw new FrameworkException("UpdateVersionList: the version list is already being updated.");
        var prefix = RequirePrefix("UpdateVersionList");
        if (Math.Max(versionListLength, versionListCompressedLength) > MaxResourceLength)
            throw new FrameworkException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"UpdateVersionList: the version check announces a version list of {Math.Max(versionListLength, versionListCompressedLength)} bytes, above the cap of {MaxResourceLength} bytes."));
        var update = new VersionListUpdate(this, prefix, ReadWritePath, versionListLength, versionListHashCode, versionListCompressedLength,
            versionListCompressedHashCode, _latestInternalResourceVersion, updateVersionListCallbacks);
        Downloads.AddDownload(update.ReceivedPath, update.Uri, null, update, versionListCompressedLength);
        _versionListUpdating = true;
    }

    /// <summary>
    /// Compares the version list with the read-only and read-write folders (see <see cref="ResourceCheck"/>) and
    /// calls back at once with the number of resources to update and their total lengths.
    /// </summary>
    public void CheckResources(CheckResourcesCompleteCallback checkResourcesCompleteCallback)
    {
        ArgumentNullException.ThrowIfNull(checkResourcesCompleteCallback);
        RequireUpdatableMode("CheckResources");
        if (_updater != null) throw new FrameworkException("CheckResources: resources are being updated.");
        var versionList = _versionList ?? throw new FrameworkException(
            "CheckResources: there is no version list: CheckVersionList must answer Updated, or UpdateVersionList succeed, first.");
        var check = ResourceCheck.Run(versionList, CurrentVariant, ReadOnlyPath, ReadWritePath);
        _readWriteEntries.Clear();
        foreach (var entry in check.ReadWriteKept) _readWriteEntries[(entry.Name, entry.Variant)] = entry;
        if (check.RemovedCount > 0) WriteReadWriteList();
        ResourceList = versionList;
        _readyFiles = check.ReadyFiles;
        _toUpdate = check.ToUpdate;
        _bundleSource = new BundleSource(versionList, CurrentVariant, new Dictionary<ResourceInfo, string>(_readyFiles), MaxAssetLength);
        checkResourcesCompleteCallback(0, check.RemovedCount, check.ToUpdate.Count, check.UpdateTotalLength, check.UpdateTotalCompressedLength);
    }

    /// <summary>
    /// Downloads every resource the last check found changed, raising the resource update events; the callback
    /// (and, on success, <see cref="ResourceUpdateAllCompleteEventArgs"/>) comes when every resource has succeeded or
    /// failed its last try. After a failure, calling again updates what is still missing.
    /// </summary>
    public void UpdateResources(UpdateResourcesCompleteCallback updateResourcesCompleteCallback)
    {
        ArgumentNullException.ThrowIfNull(updateResourcesCompleteCallback);
        RequireUpdatableMode("UpdateResources");
        if (_updater != null) throw new FrameworkException("UpdateResources: resources are already being updated.");
        var toUpdate = _toUpdate ?? throw new FrameworkException("UpdateResources: CheckResources must run first.");
        _updateComplete = updateResourcesCompleteCallback;
        if (toUpdate.Count == 0)
        {
            OnUpdateFinished(true);
            return;
        }
        var prefix = RequirePrefix("UpdateResources");
        _updater = new ResourceUpdater(this, Downloads, prefix, ReadWritePath, UpdateRetryCount, UpdateRetryDelaySeconds, MaxResourceLength, () => World.Time.UnscaledTime);
        _updater.Start(toUpdate.ToArray());
    }

    public void LoadAsset(string assetName, AssetLoadCallbacks callbacks, object? userData = null) =>
        LoadAsset(assetName, DefaultPriority, callbacks, userData);

    public void LoadAsset(string assetName, int priority, AssetLoadCallbacks callbacks, object? userData = null) =>
        LoadAsset(assetName, typeof(Asset), priority, callbacks, userData);

    /// <summary>
    /// Loads the asset as <paramref name="assetType"/> (or a type derived from it; <see cref="Asset"/> takes what the
    /// file's extension makes, a <see cref="TextAsset"/> takes any file). One of the callbacks is called on a later
    /// frame, on the main thread.
    /// </summary>
    public void LoadAsset(string assetName, Type assetType, int priority, AssetLoadCallbacks callbacks, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(callbacks);
        if (!typeof(Asset).IsAssignableFrom(assetType))
            throw new ArgumentException($"Asset '{assetName}': {assetType.FullName} is not an asset type.", nameof(assetType));
        _queue.Enqueue(RequireSource($"LoadAsset('{assetName}')"), assetName, assetType, priority, callbacks, userData);
    }

    public bool HasAsset(string assetName)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        return RequireSource($"HasAsset('{assetName}')").Has(assetName);
    }

    /// <summary>
    /// Reads the file <paramref name="fileName"/> + ".dat": in updatable modes from the read-write folder and, when
    /// that fails, from the read-only folder; in package mode from the read-only folder. One of the callbacks is
    /// called on a later frame with the file's address. In editor resource mode, or with no mode, it does nothing.
    /// A name that leads out of the folder fails.
    /// </summary>
    public void LoadBytes(string fileName, BytesLoadCallbacks callbacks, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(callbacks);
        if (EditorResourceMode) return;
        string[] folders;
        switch (ResourceMode)
        {
            case ResourceMode.Package:
                folders = [ReadOnlyPath];
                break;
            case ResourceMode.Updatable or ResourceMode.UpdatableWhilePlaying:
                folders = [ReadWritePath, ReadOnlyPath];
                break;
            default:
                Log.Warning($"LoadBytes('{fileName}') does nothing: no resource mode is set and editor resource mode is off.");
                return;
        }
        var relative = fileName + BytesFileExtension;
        _bytesLoads.Enqueue(new BytesLoad(relative, callbacks, userData, Task.Run(() => ReadBytes(folders, relative))));
    }

    /// <summary>
    /// The hash code of the resource holding the asset when that resource is of a quick-unmask load type, else 0.
    /// Always 0 in editor resource mode. An asset that the resource list does not know is logged and gives 0.
    /// </summary>
    public int GetResourceHash(string assetName)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        if (EditorResourceMode) return 0;
        var list = ResourceList ?? throw new FrameworkException(
            $"GetResourceHash('{assetName}'): the resource list is not loaded (resource mode {ResourceMode}).");
        var resource = list.FindResourceOfAsset(assetName, CurrentVariant);
        if (resource == null)
        {
            Log.Error($"GetResourceHash: asset '{assetName}' is not in the resource list.");
            return 0;
        }
        return resource.IsQuickUnmask ? resource.HashCode : 0;
    }

    protected override void Update()
    {
        _updater?.Tick();
        _queue.Tick();
        while (_bytesLoads.Count > 0 && _bytesLoads.Peek().Read.IsCompleted) Deliver(_bytesLoads.Dequeue());
    }

    internal void FireNow(FrameworkEventArgs e)
    {
        var events = FrameworkRegistry.GetComponent<EventComponent>();
        if (events == null)
        {
            ReferencePool.Release(e);
            throw new FrameworkException("The resource component needs the event component to report resource updates.");
        }
        events.FireNow(this, e);
    }

    internal void OnVersionListUpdateEnded(ResourceList? list)
    {
        _versionListUpdating = false;
        if (list != null) _versionList = list;
    }

    internal void OnResourceUpdated(ResourceInfo resource, string file)
    {
        _readWriteEntries[(resource.Name, resource.Variant)] = resource;
        WriteReadWriteList();
        _readyFiles![resource] = file;
        _toUpdate!.Remove(resource);
    }

    internal void OnUpdateFinished(bool result)
    {
        _updater = null;
        _bundleSource = new BundleSource(ResourceList!, CurrentVariant, new Dictionary<ResourceInfo, string>(_readyFiles!), MaxAssetLength);
        var complete = _updateComplete!;
        _updateComplete = null;
        if (result) FireNow(ReferencePool.Acquire<ResourceUpdateAllCompleteEventArgs>());
        complete(result);
    }

    /// <summary>The prefix and a file name under it, with one '/' between them.</summary>
    internal static string JoinUri(string prefix, string fileName) => prefix.EndsWith('/') ? prefix + fileName : prefix + "/" + fileName;

    private void WriteReadWriteList()
    {
        var list = new ResourceList();
        foreach (var entry in _readWriteEntries.Values) list.AddResource(entry);
        ResourceListFile.Write(Path.Combine(ReadWritePath, ResourceListFile.ReadWriteListFileName), list);
    }

    private static (byte[]? Bytes, string FileUri, string Error) ReadBytes(string[] folders, string relative)
    {
        var errors = new List<string>();
        var lastUri = relative;
        foreach (var folder in folders)
        {
            var path = SafePath.Combine(folder, relative);
            if (path == null) return (null, relative, $"File name '{relative}' is not a path inside the resource folder.");
            lastUri = new Uri(path).AbsoluteUri;
            try
            {
                return (File.ReadAllBytes(path), lastUri, "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add($"'{lastUri}': {e.Message}");
            }
        }
        return (null, lastUri, $"File '{relative}' could not be read: {string.Join("; ", errors)}");
    }

    private static void Deliver(BytesLoad load)
    {
        var (bytes, fileUri, error) = load.Read.IsCompletedSuccessfully
            ? load.Read.Result
            : (null, load.FileName, $"File '{load.FileName}' could not be read: {load.Read.Exception?.GetBaseException().Message}");
        try
        {
            if (bytes != null) load.Callbacks.Success(fileUri, bytes, (float)Stopwatch.GetElapsedTime(load.StartTimestamp).TotalSeconds, load.UserData);
            else load.Callbacks.Failure(fileUri, error, load.UserData);
        }
        catch (Exception e)
        {
            Log.Error($"File '{load.FileName}': the load callback failed: {e}");
        }
    }

    private static BaseComponent Base =>
        FrameworkRegistry.GetComponent<BaseComponent>()
        ?? throw new FrameworkException("The resource component needs the base component (editor resource mode flag).");

    private DownloadComponent Downloads =>
        FrameworkRegistry.GetComponent<DownloadComponent>()
        ?? throw new FrameworkException("Updatable resources need the download component.");

    private IAssetSource RequireSource(string operation)
    {
        if (EditorResourceMode)
            return _projectSource ?? throw new FrameworkException($"{operation}: editor resource mode needs the project folder: set ResourceComponent.EditorProjectFolder.");
        return ResourceMode switch
        {
            ResourceMode.Unspecified => throw new FrameworkException($"{operation}: no resource mode is set and editor resource mode is off."),
            ResourceMode.Package => _bundleSource ?? throw new FrameworkException($"{operation}: package resources are not initialised: call InitResources first."),
            _ => _bundleSource ?? throw new FrameworkException($"{operation}: updatable resources are not checked yet: call CheckResources first."),
        };
    }

    private void RequireUpdatableMode(string operation)
    {
        if (EditorResourceMode || ResourceMode is not (ResourceMode.Updatable or ResourceMode.UpdatableWhilePlaying))
            throw new FrameworkException($"{operation} is for updatable resource modes (the mode is {DescribeMode()}).");
    }

    private string RequirePrefix(string operation)
    {
        var prefix = UpdatePrefixUri;
        if (string.IsNullOrEmpty(prefix) || !Uri.TryCreate(prefix, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new FrameworkException($"{operation}: the update prefix '{prefix}' is not an http or https address.");
        return prefix;
    }

    private string DescribeMode() => EditorResourceMode ? "editor resource mode" : ResourceMode.ToString();

    private sealed record BytesLoad(string FileName, BytesLoadCallbacks Callbacks, object? UserData, Task<(byte[]? Bytes, string FileUri, string Error)> Read)
    {
        public long StartTimestamp { get; } = Stopwatch.GetTimestamp();
    }

    /// <summary>Synchronous loads through the current mode's source, for references inside template and scene files.</summary>
    private sealed class ResourceAssetResolver(ResourceComponent owner) : IAssetResolver
    {
        public Type? FindAssetKind(string kindName) => owner.AssetLoaders.FindKind(kindName);

        public Asset LoadAsset(string assetPath, Type assetType)
        {
            var read = owner.RequireSource($"LoadAsset('{assetPath}')").Read(assetPath);
            var (asset, _, message) = owner._queue.Make(assetPath, assetType, read);
            return asset ?? throw new FileNotFoundException(message, assetPath);
        }
    }
}
