using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// The registry of debugger windows by path ("Other/Language"). While the debugger is active, the selected window
/// is updated every frame and drawn by <see cref="DebuggerDrawLayer"/> through <see cref="Gui"/>.
/// </summary>
public sealed class DebuggerComponent : FrameworkComponent
{
    private readonly Dictionary<string, IDebuggerWindow> _windows = new(StringComparer.Ordinal);
    private string? _selectedPath;

    public bool ActiveWindow { get; set; }

    public string? SelectedWindowPath => _selectedPath;

    public int WindowCount => _windows.Count;

    /// <summary>The GUI of the draw pass in progress; windows draw through it in their OnDraw.</summary>
    public ImmediateGui? Gui { get; internal set; }

    /// <summary>The selected window while the debugger is active, else null.</summary>
    public IDebuggerWindow? VisibleWindow => ActiveWindow && _selectedPath != null ? _windows[_selectedPath] : null;

    public void RegisterDebuggerWindow(string path, IDebuggerWindow window, params object[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(window);
        if (_windows.ContainsKey(path)) throw new FrameworkException($"Debugger window '{path}' is already registered.");
        window.Initialize(args);
        _windows.Add(path, window);
    }

    public bool UnregisterDebuggerWindow(string path)
    {
        if (!_windows.Remove(path, out var window)) return false;
        if (_selectedPath == path)
        {
            window.OnLeave();
            _selectedPath = null;
        }
        window.Shutdown();
        return true;
    }

    public IDebuggerWindow? GetDebuggerWindow(string path) => _windows.GetValueOrDefault(path);

    /// <summary>Leaves the selected window and enters the one at <paramref name="path"/>; false when none is registered there.</summary>
    public bool SelectDebuggerWindow(string path)
    {
        if (!_windows.TryGetValue(path, out var window)) return false;
        if (_selectedPath == path) return true;
        if (_selectedPath != null) _windows[_selectedPath].OnLeave();
        _selectedPath = path;
        window.OnEnter();
        return true;
    }

    protected override void Update()
    {
        if (!ActiveWindow || _selectedPath == null) return;
        var time = World.Time;
        _windows[_selectedPath].OnUpdate(time.DeltaTime, time.UnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        foreach (var path in _windows.Keys.ToArray()) UnregisterDebuggerWindow(path);
        base.OnDestroy();
    }
}
