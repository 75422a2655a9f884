namespace Zund.Engine;

/// <summary>
/// An orthographic camera at its object's position: <see cref="OrthographicSize"/> world units from the centre to the
/// top edge of the view. Cameras draw in ascending <see cref="Depth"/>.
/// </summary>
public class Camera : Component
{
    [Serialized] private float m_OrthographicSize = 5f;
    [Serialized] private Color m_BackgroundColor = new(0.19f, 0.3f, 0.47f);
    [Serialized] private bool m_ClearsBackground = true;
    [Serialized] private float m_Depth;

    public float OrthographicSize { get => m_OrthographicSize; set => m_OrthographicSize = value; }
    public Color BackgroundColor { get => m_BackgroundColor; set => m_BackgroundColor = value; }
    public bool ClearsBackground { get => m_ClearsBackground; set => m_ClearsBackground = value; }
    public float Depth { get => m_Depth; set => m_Depth = value; }
    /// <summary>The effects applied after this camera draws; none by default.</summary>
    public PostProcessingProfile? PostProcessing { get; set; }

    /// <summary>
    /// Renders what the camera sees into a new texture through the world's render loop (point filtering);
    /// <see cref="Texture2D.EncodeToPng"/> turns it into PNG bytes.
    /// </summary>
    public Texture2D RenderToTexture(int width, int height)
    {
        var rendering = World.Service<ActiveRendering>();
        if (rendering.Backend == null || rendering.WorldRenderer == null)
            throw new InvalidOperationException($"Camera '{Name}' cannot render: the world has no render loop.");
        return rendering.WorldRenderer.RenderToTexture(rendering.Backend, this, width, height);
    }

    protected override void OnEnable() => World.Service<CameraSet>().Items.Add(this);
    protected override void OnDisable() => World.Service<CameraSet>().Items.Remove(this);
}

/// <summary>The enabled cameras of a world.</summary>
public sealed class CameraSet
{
    internal List<Camera> Items { get; } = new();
    public IReadOnlyList<Camera> Cameras => Items;
}

/// <summary>The backend and world renderer of the render loop that runs a world, for renders outside the frame.</summary>
public sealed class ActiveRendering
{
    public IRenderBackend? Backend { get; internal set; }
    public WorldRenderer? WorldRenderer { get; internal set; }
}
