using System.Runtime;

namespace Zund.Framework;

/// <summary>
/// While a large table loads, nearly everything it allocates stays alive: a background collection then only adds
/// work (it runs beside the load and the objects it sees are all kept). The collector runs in batch mode for the load
/// and goes back to interactive mode after. Only an interactive collector is switched, so a mode the application chose,
/// or a second load running at the same time, is left as it is.
/// </summary>
internal readonly struct LargeLoadCollectorMode : IDisposable
{
    /// <summary>Rows from which a load counts as large.</summary>
    internal const int LargeRowCount = 10_000;

    private readonly bool _switched;

    private LargeLoadCollectorMode(bool switched) => _switched = switched;

    public static LargeLoadCollectorMode Enter(int rows)
    {
        if (rows < LargeRowCount || GCSettings.LatencyMode != GCLatencyMode.Interactive) return default;
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        return new LargeLoadCollectorMode(true);
    }

    public void Dispose()
    {
        if (_switched && GCSettings.LatencyMode == GCLatencyMode.Batch) GCSettings.LatencyMode = GCLatencyMode.Interactive;
    }
}
