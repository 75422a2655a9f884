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

    protected override void OnEnable() => World.Service<CameraSet>().Items.Add(this);
    protected override void OnDisable() => World.Service<CameraSet>().Items.Remove(this);
}

/// <summary>The enabled cameras of a world.</summary>
public sealed class CameraSet
{
    internal List<Camera> Items { get; } = new();
    public IReadOnlyList<Camera> Cameras => Items;
}
