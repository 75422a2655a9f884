using System.Buffers;

namespace Zund.Engine;

/// <summary>Kinds of log message the log callbacks report.</summary>
public enum LogMessageType { Error, Assert, Warning, Message, Exception }

/// <summary>One log message: its text, the stack where it was written (errors only, else empty) and its kind.</summary>
public delegate void LogMessageCallback(string message, string stackTrace, LogMessageType type);

/// <summary>
/// The world's log callbacks. Every line of the engine log reaches them on the main thread: lines written on
/// another thread are queued to the main thread and delivered at the start of the next frame. A line a callback
/// writes while being called is delivered after the current one, in the next frame, never inside it.
/// </summary>
public sealed class LogCallbacks : WorldModule
{
    private readonly List<LogMessageCallback> _callbacks = new();
    private bool _subscribed;
    private bool _dispatching;

    public int Count => _callbacks.Count;

    public void Add(LogMessageCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks.Add(callback);
        if (_subscribed) return;
        Log.Written += OnWritten;
        _subscribed = true;
    }

    public void Remove(LogMessageCallback callback)
    {
        _callbacks.Remove(callback);
        if (_callbacks.Count > 0 || !_subscribed) return;
        Log.Written -= OnWritten;
        _subscribed = false;
    }

    private void OnWritten(LogLevel level, string message)
    {
        var world = World;
        var type = level switch { LogLevel.Error => LogMessageType.Error, LogLevel.Warning => LogMessageType.Warning, _ => LogMessageType.Message };
        var stackTrace = level == LogLevel.Error ? Environment.StackTrace : "";
        if (Environment.CurrentManagedThreadId == world.MainThreadId && !_dispatching) Dispatch(message, stackTrace, type);
        else Post(world, message, stackTrace, type);
    }

    // Apart, so the closure is made for a line that waits, not for every line.
    private void Post(World world, string message, string stackTrace, LogMessageType type) =>
        world.Post(() => Dispatch(message, stackTrace, type));

    private void Dispatch(string message, string stackTrace, LogMessageType type)
    {
        _dispatching = true;
        // The callbacks held when the line came, in a pooled copy: a line costs no allocation of its own.
        var count = _callbacks.Count;
        var snapshot = ArrayPool<LogMessageCallback>.Shared.Rent(count);
        _callbacks.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var callback = snapshot[i];
                try { callback(message, stackTrace, type); }
                // Not through the log: a failing callback would fail again on its own report, frame after frame.
                catch (Exception e) { Console.Error.WriteLine($"[error] Log callback {callback.Method.Name} failed: {e}"); }
            }
        }
        finally
        {
            _dispatching = false;
            ArrayPool<LogMessageCallback>.Shared.Return(snapshot, clearArray: true);
        }
    }
}
