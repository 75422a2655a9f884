using Zund.Engine;

namespace Zund.Game;

/// <summary>Copies every engine log line to a file, so a run can be read afterwards.</summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter? _writer;

    private LogFile(string path, StreamWriter? writer)
    {
        Path = path;
        _writer = writer;
        if (_writer == null) return;
        _writer.AutoFlush = true;
        Log.Written += Write;
    }

    public string Path { get; }

    /// <summary>The previous run's log beside <paramref name="path"/>: "game.log" → "game.previous.log".</summary>
    public static string PreviousPath(string path) => System.IO.Path.ChangeExtension(path, "previous.log");

    /// <summary>
    /// Opens the log file for this run only; the previous run's log is kept beside it (<see cref="PreviousPath"/>,
    /// the one before that goes). A second instance finds the file held by the first and writes "name.PID.log" beside
    /// it instead (emptying the first's file would leave it full of NUL bytes where the first goes on writing). When
    /// no file can be written the game runs with the console log only.
    /// </summary>
    public static LogFile Open(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            if (TryOpenAlone(path, PreviousPath(path)) is { } writer) return new LogFile(path, writer);
            var own = System.IO.Path.ChangeExtension(path, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".log");
            if (TryOpenAlone(own, previous: null) is { } ownWriter)
            {
                Console.Error.WriteLine($"The log file '{path}' is in use by another instance; this one logs to '{own}'.");
                return new LogFile(own, ownWriter);
            }
            throw new IOException($"'{path}' and '{own}' are both in use");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file '{path}' cannot be written ({e.Message}); logging to the console only.");
            return new LogFile(path, null);
        }
    }

    // Whoever holds "name.lock" owns the log (an advisory lock, so the log itself stays readable by anyone). The lock
    // file stays when its owner ends: deleting it on close let a failed attempt, or an owner ending, unlink the file
    // another instance holds locked, and the next instance then took the log that instance still writes.
    private static StreamWriter? TryOpenAlone(string path, string? previous)
    {
        FileStream ownership;
        try
        {
            ownership = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException)
        {
            return null;
        }
        try
        {
            // Only the owner moves the last run's log aside: nobody writes to it any more. Where it cannot be moved
            // (someone holds the old copy open) this run's log still starts, over it.
            // A log that is a link to elsewhere stays where it points.
            if (previous != null && File.Exists(path) && new FileInfo(path).LinkTarget == null)
            {
                try { File.Move(path, previous, overwrite: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return new OwnedLogWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), ownership);
        }
        catch
        {
            ownership.Dispose();
            throw;
        }
    }

    /// <summary>The log's writer, which gives up the ownership lock when it is closed.</summary>
    private sealed class OwnedLogWriter(Stream log, FileStream ownership) : StreamWriter(log)
    {
        protected override void Dispose(bool disposing)
        {
            try
            {
                base.Dispose(disposing);
            }
            finally
            {
                if (disposing) ownership.Dispose();
            }
        }
    }

    private bool _failed;

    /// <summary>Whether a write failed and the log went on with the console only.</summary>
    public bool Failed => _failed;

    // A full disk or a lost file must not end the game: the console keeps the log, with one warning saying so.
    private void Write(LogLevel level, string message)
    {
        lock (_writer!)
        {
            if (_failed) return;
            try
            {
                _writer.WriteLine($"{DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)} {level,-7} {message}");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _failed = true;
                Log.Written -= Write;
                Console.Error.WriteLine($"The log file '{Path}' cannot be written any more ({e.Message}); logging to the console only.");
            }
        }
    }

    public void Dispose()
    {
        if (_writer == null) return;
        Log.Written -= Write;
        lock (_writer)
        {
            try
            {
                _writer.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // What was left in the buffer could not be written either; the console has every line.
            }
        }
    }
}
