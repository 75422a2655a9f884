namespace Zund.Framework;

/// <summary>A try at downloading a resource began; <see cref="CurrentLength"/> is what an interrupted try left.</summary>
public sealed class ResourceUpdateStartEventArgs : PooledEventArgs<ResourceUpdateStartEventArgs>
{
    /// <summary>The resource's full name ("Name" or "Name.variant").</summary>
    public string Name { get; internal set; } = "";
    public string DownloadPath { get; internal set; } = "";
    public string DownloadUri { get; internal set; } = "";
    public long CurrentLength { get; internal set; }
    public long CompressedLength { get; internal set; }
    /// <summary>Tries that failed before this one.</summary>
    public int RetryCount { get; internal set; }

    public override void Clear()
    {
        Name = DownloadPath = DownloadUri = "";
        CurrentLength = CompressedLength = 0;
        RetryCount = 0;
    }
}

/// <summary>More bytes of a resource arrived.</summary>
public sealed class ResourceUpdateChangedEventArgs : PooledEventArgs<ResourceUpdateChangedEventArgs>
{
    public string Name { get; internal set; } = "";
    public string DownloadPath { get; internal set; } = "";
    public string DownloadUri { get; internal set; } = "";
    public long CurrentLength { get; internal set; }
    public long CompressedLength { get; internal set; }

    public override void Clear()
    {
        Name = DownloadPath = DownloadUri = "";
        CurrentLength = CompressedLength = 0;
    }
}

/// <summary>A resource was downloaded, passed its checks and is in the read-write folder (<see cref="DownloadPath"/>).</summary>
public sealed class ResourceUpdateSuccessEventArgs : PooledEventArgs<ResourceUpdateSuccessEventArgs>
{
    public string Name { get; internal set; } = "";
    public string DownloadPath { get; internal set; } = "";
    public string DownloadUri { get; internal set; } = "";
    public long Length { get; internal set; }
    public long CompressedLength { get; internal set; }

    public override void Clear()
    {
        Name = DownloadPath = DownloadUri = "";
        Length = CompressedLength = 0;
    }
}

/// <summary>
/// A try at a resource failed (no answer, an error status, or a file that fails its length or hash check). While
/// <see cref="RetryCount"/> is below <see cref="TotalRetryCount"/> the resource is tried again.
/// </summary>
public sealed class ResourceUpdateFailureEventArgs : PooledEventArgs<ResourceUpdateFailureEventArgs>
{
    public string Name { get; internal set; } = "";
    public string DownloadUri { get; internal set; } = "";
    /// <summary>Tries that failed before this one.</summary>
    public int RetryCount { get; internal set; }
    public int TotalRetryCount { get; internal set; }
    public string ErrorMessage { get; internal set; } = "";

    public override void Clear()
    {
        Name = DownloadUri = ErrorMessage = "";
        RetryCount = TotalRetryCount = 0;
    }
}

/// <summary>Every resource of an update succeeded.</summary>
public sealed class ResourceUpdateAllCompleteEventArgs : PooledEventArgs<ResourceUpdateAllCompleteEventArgs>
{
    public override void Clear() { }
}
