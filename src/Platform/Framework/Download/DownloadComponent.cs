namespace Zund.Framework;

/// <summary>Downloads. Not built yet: <see cref="AddDownload"/> throws, so nothing downloads and the speed is 0.</summary>
public sealed class DownloadComponent : FrameworkComponent
{
    /// <summary>Bytes per second over the running downloads.</summary>
    public float CurrentSpeed => 0f;

    public int AddDownload(string downloadPath, string downloadUri, object? userData = null) =>
        throw new NotSupportedException($"'{downloadUri}' cannot be downloaded: downloads are not built yet.");
}
