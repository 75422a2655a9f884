using Zund.Engine;

namespace Zund.Testing;

/// <summary>The engine log's lines from the moment it was made until disposed; lines come from any thread.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogCapture() => Log.Written += OnLog;

    /// <summary>A copy of the lines so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);
    public IEnumerable<string> Infos => Of(LogLevel.Info);
    public IEnumerable<string> Warnings => Of(LogLevel.Warning);
    public IEnumerable<string> Errors => Of(LogLevel.Error);
    /// <summary>What the scripts printed (the "LUA: " lines, without that prefix).</summary>
    public IEnumerable<string> LuaPrints => Lines.Where(l => l.Text.StartsWith("LUA: ", StringComparison.Ordinal)).Select(l => l.Text[5..]);

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public void Dispose() => Log.Written -= OnLog;

    private IEnumerable<string> Of(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    private void OnLog(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }
}
