namespace Zund.Framework;

/// <summary>What every download event tells: the download's serial id, file, address and user data.</summary>
public abstract class DownloadEventArgs<TSelf> : PooledEventArgs<TSelf> where TSelf : DownloadEventArgs<TSelf>, new()
{
    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public object? UserData { get; private set; }

    internal static TSelf Create(DownloadTask task)
    {
        var e = Acquire();
        (e.SerialId, e.DownloadPath, e.DownloadUri, e.UserData) = (task.SerialId, task.DownloadPath, task.DownloadUri.AbsoluteUri, task.UserData);
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = "";
        DownloadUri = "";
        UserData = null;
    }
}

/// <summary>A download began (again); <see cref="CurrentLength"/> is what an earlier, interrupted try left.</summary>
public sealed class DownloadStartEventArgs : DownloadEventArgs<DownloadStartEventArgs>
{
    public long CurrentLength { get; internal set; }

    public override void Clear()
    {
        base.Clear();
        CurrentLength = 0;
    }
}

/// <summary>More bytes of a download arrived.</summary>
public sealed class DownloadUpdateEventArgs : DownloadEventArgs<DownloadUpdateEventArgs>
{
    public long CurrentLength { get; internal set; }

    public override void Clear()
    {
        base.Clear();
        CurrentLength = 0;
    }
}

/// <summary>A download is complete and its file is in place.</summary>
public sealed class DownloadSuccessEventArgs : DownloadEventArgs<DownloadSuccessEventArgs>
{
    public long CurrentLength { get; internal set; }

    public override void Clear()
    {
        base.Clear();
        CurrentLength = 0;
    }
}

/// <summary>A download failed; what it received so far is kept so that adding it again resumes.</summary>
public sealed class DownloadFailureEventArgs : DownloadEventArgs<DownloadFailureEventArgs>
{
    public string ErrorMessage { get; internal set; } = "";

    public override void Clear()
    {
        base.Clear();
        ErrorMessage = "";
    }
}
