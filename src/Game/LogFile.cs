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
        if (_writer != null) Log.Written += Write;
    }

    public string Path { get; }

    /// <summary>Opens (and truncates) the log file; when it cannot be written the game runs with the console log only.</summary>
    public static LogFile Open(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var writer = new StreamWriter(path, append: false) { AutoFlush = true };
            return new LogFile(path, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file '{path}' cannot be written ({e.Message}); logging to the console only.");
            return new LogFile(path, null);
        }
    }

    private void Write(LogLevel level, string message)
    {
        lock (_writer!)
            _writer.WriteLine($"{DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)} {level,-7} {message}");
    }

    public void Dispose()
    {
        if (_writer == null) return;
        Log.Written -= Write;
        _writer.Dispose();
    }
}
