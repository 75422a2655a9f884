using System.Runtime.InteropServices;
using Zund.Engine;

namespace Zund.Game;

/// <summary>
/// Turns SIGTERM and Ctrl+C (SIGINT) into an ordinary quit: the signal only marks the request, and the main thread
/// asks the framework to shut down at the end of its frame, so settings are saved and the stop is logged as after
/// closing the window. A main thread stuck inside a frame never sees the request: when it has not taken the request
/// up (<see cref="Acknowledge"/>) <see cref="Grace"/> after the signal, or has not finished the quit
/// <see cref="ShutdownGrace"/> after taking it up, the process is ended from here, saying so, with the signal's usual
/// exit status (128 + its number). A second signal while the first is pending ends the process at once, as usual.
/// </summary>
public sealed class TerminationSignal : IDisposable
{
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(3);
    /// <summary>How long the quit in order may take once the main thread has begun it.</summary>
    public static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(30);

    private readonly PosixSignalRegistration[] _registrations;
    private readonly TimeSpan _grace;
    private readonly object _lock = new();
    private Timer? _forcedExit;
    private bool _disposed;
    private bool _acknowledged;
    private volatile string? _received;

    public TerminationSignal(TimeSpan? grace = null)
    {
        _grace = grace ?? DefaultGrace;
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>The name of the signal received ("SIGTERM", "SIGINT"), or null.</summary>
    public string? Received => _received;

    public TimeSpan Grace => _grace;

    private void OnSignal(PosixSignalContext context)
    {
        if (_received != null) return;
        var name = context.Signal.ToString();
        _received = name;
        context.Cancel = true;
        var status = 128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15);
        lock (_lock)
        {
            if (!_disposed) _forcedExit = new Timer(_ => EndStuckProcess(name, status), null, _grace, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>The main thread has begun the quit: it gets <see cref="ShutdownGrace"/> to finish it.</summary>
    public void Acknowledge()
    {
        lock (_lock)
        {
            if (_acknowledged) return;
            _acknowledged = true;
            _forcedExit?.Change(ShutdownGrace, Timeout.InfiniteTimeSpan);
        }
    }

    private void EndStuckProcess(string signal, int status)
    {
        bool acknowledged;
        lock (_lock)
        {
            if (_disposed) return;
            acknowledged = _acknowledged;
        }
        Log.Error(acknowledged
            ? $"{signal} received, but the quit did not finish within {ShutdownGrace.TotalSeconds:0} s: ending the process now (exit status {status})."
            : $"{signal} received, but the main thread did not stop within {_grace.TotalSeconds:0.#} s (it is stuck inside a frame): "
              + $"ending the process now, without saving settings (exit status {status}).");
        Environment.Exit(status);
    }

    /// <summary>The run ended in order: no forced end any more.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _forcedExit?.Dispose();
        }
        foreach (var registration in _registrations) registration.Dispose();
    }
}
