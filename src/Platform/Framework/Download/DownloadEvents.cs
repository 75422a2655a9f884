namespace Zund.Framework;

/// <summary>A download began (again); <see cref="CurrentLength"/> is what an earlier, interrupted try left.</summary>
public sealed class DownloadStartEventArgs : FrameworkEventArgs
{
    public static readonly int EventId = IdOf<DownloadStartEventArgs>();
    public override int Id => EventId;
    public int SerialId { get; internal set; }
    public string DownloadPath { get; internal set; } = "";
    public string DownloadUri { get; internal set; } = "";
    public long CurrentLength { get; internal set; }
    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = "";
        DownloadUri = "";
        CurrentLength = 0;
        UserData = null;
    }
}

/// <summary>More bytes of a download arrived.</summary>
public sealed class DownloadUpdateEventArgs : FrameworkEventArgs
{
    public static readonly int EventId = IdOf<DownloadUpdateEventArgs>();
    public override int Id => EventId;
    public int SerialId { get; internal set; }
    public string DownloadPath { get; internal set; } = "";
    public string DownloadUri { get; internal set; } = "";
    public long CurrentLength { get; internal set; }
    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = "";
        DownloadUri = "";
        CurrentLength = 0;
        UserData = null;
    }
}

/// <summary>A download is complete and its file is in place.</summary>
public sealed class DownloadSuccessEventArgs : FrameworkEventArgs
{
    public static readonly int EventId = IdOf<DownloadSuccessEventArgs>();
    public override int Id => EventId;
    public int SerialId { get; internal set; }
    public string DownloadPath { get; internal set; } = "";
    public string DownloadUri { get; internal set; } = "";
    public long CurrentLength { get; internal set; }
    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = "";
        DownloadUri = "";
        CurrentLength = 0;
        UserData = null;
    }
}

/// <summary>A download failed; what it received so far is kept so that adding it again resumes.</summary>
public sealed class DownloadFailureEventArgs : FrameworkEventArgs
{
    public static readonly int EventId = IdOf<DownloadFailureEventArgs>();
    public override int Id => EventId;
    public int SerialId { get; internal set; }
    public string DownloadPath { get; internal set; } = "";
    public string DownloadUri { get; internal set; } = "";
    public string ErrorMessage { get; internal set; } = "";
    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = "";
        DownloadUri = "";
        ErrorMessage = "";
        UserData = null;
    }
}
