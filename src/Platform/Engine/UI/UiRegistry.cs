namespace Zund.Engine.UI;

/// <summary>The UI state of one world (<c>world.Module&lt;UiRegistry&gt;()</c>): its enabled canvases and the backend texts are measured with.</summary>
public sealed class UiRegistry : WorldModule
{
    private readonly List<Canvas> _canvases = new();

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Measures texts for layout; the canvas drawer sets the backend it draws with. Until then <see cref="TextEstimate"/> is used.</summary>
    public IRenderBackend? TextBackend
    {
        get => _textBackend;
        set
        {
            if (ReferenceEquals(_textBackend, value)) return;
            _textBackend = value;
            // Texts measure differently now: sizes taken from them are laid out again.
            WholeLayoutVersion++;
        }
    }

    private IRenderBackend? _textBackend;

    /// <summary>Changes when every canvas of the world must lay out its whole tree again.</summary>
    internal int WholeLayoutVersion { get; private set; }

    internal void Add(Canvas canvas) { if (!_canvases.Contains(canvas)) _canvases.Add(canvas); }
    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);
}
