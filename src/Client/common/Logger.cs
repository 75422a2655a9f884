using Zund.Engine;

namespace ZUND
{
    /// <summary>The host's log: info, warning and error lines on the engine log. Lua's print writes here too.</summary>
    [Zund.Lua.ExportToLua(Global = true)]
    public static class Logger
    {
        public static void Debug(object? message) => Log.Info(message?.ToString() ?? "Null");
        public static void Warn(object? message) => Log.Warning(message?.ToString() ?? "Null");
        public static void Error(object? message) => Log.Error(message?.ToString() ?? "Null");
    }
}
