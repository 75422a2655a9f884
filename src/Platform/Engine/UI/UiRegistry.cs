using System.Runtime.CompilerServices;

namespace Zund.Engine.UI;

/// <summary>The UI state of one world: its enabled canvases and how texts are measured.</summary>
public sealed class UiRegistry
{
    private static readonly ConditionalWeakTable<World, UiRegistry> s_Registries = new();
    private readonly List<Canvas> _canvases = new();

    public static UiRegistry Of(World world) => s_Registries.GetValue(world, static _ => new UiRegistry());

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Measures texts for layout; the drawing layer sets its renderer here. Until then an estimate is used.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimatingTextMeasurer.Instance;

    internal void Add(Canvas canvas) { if (!_canvases.Contains(canvas)) _canvases.Add(canvas); }
    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);
}
