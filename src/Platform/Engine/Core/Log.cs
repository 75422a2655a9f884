namespace Zund.Engine;

public enum LogLevel { Info, Warning, Error, Debug }

/// <summary>The engine log. Every line goes to the listeners; the console listener is on unless turned off.</summary>
public static class Log
{
    private static readonly object s_Lock = new();

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Written;

    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Whether debug lines are written at all: the detail a developer asks for, off unless turned on.</summary>
    public static bool DebugEnabled { get; set; }

    public static void Debug(string message)
    {
        if (DebugEnabled) Write(LogLevel.Debug, message);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (WriteToConsole)
        {
            lock (s_Lock)
            {
                var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "[info] " } + message);
            }
        }
        Written?.Invoke(level, message);
    }
}
