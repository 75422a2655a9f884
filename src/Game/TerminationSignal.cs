using System.Runtime.InteropServices;

namespace Zund.Game;

/// <summary>
/// Turns SIGTERM and Ctrl+C (SIGINT) into an ordinary quit: the signal only marks the request, and the main thread
/// asks the framework to shut down at the end of its frame, so settings are saved and the stop is logged as after
/// closing the window. A second signal while the first is pending ends the process at once, as usual.
/// </summary>
public sealed class TerminationSignal : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _received;

    public TerminationSignal()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>The name of the signal received ("SIGTERM", "SIGINT"), or null.</summary>
    public string? Received => _received;

    private void OnSignal(PosixSignalContext context)
    {
        if (_received != null) return;
        _received = context.Signal.ToString();
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
