using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// An orthographic camera at its object's position: <see cref="OrthographicSize"/> world units from the centre to the
/// top edge of the view. Cameras draw in ascending <see cref="Depth"/>. Screen points are pixels from the screen's
/// lower-left corner (as UI pointer positions); their z is the distance in front of the camera (world z minus the
/// camera's z), which an orthographic view keeps unchanged.
/// </summary>
public class Camera : Component
{
    [Serialized] private float orthographicSize = 5f;
    [Serialized] private Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    [Serialized] private bool clearsBackground = true;
    [Serialized] private float depth;
    [Serialized] private float fieldOfView = 60f;

    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }
    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }
    public bool ClearsBackground { get => clearsBackground; set => clearsBackground = value; }
    public float Depth { get => depth; set => depth = value; }
    /// <summary>The effects applied after this camera draws; none by default.</summary>
    public PostProcessingProfile? PostProcessing { get; set; }
    /// <summary>Vertical field of view in degrees, for the adapters that widen it on wide screens.</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var screen = World.Screen;
        var point = WorldRenderer.WorldToScreen(this, position, screen.Width, screen.Height);
        return new Vector3(point.X, screen.Height - point.Y, position.Z - Transform.Position.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 point)
    {
        var screen = World.Screen;
        var world = WorldRenderer.ScreenToWorld(this, new Vector2(point.X, screen.Height - point.Y), screen.Width, screen.Height);
        return world with { Z = Transform.Position.Z + point.Z };
    }

    /// <summary>
    /// Renders what the camera sees into a new texture through the world's render loop (point filtering);
    /// <see cref="Texture2D.EncodeToPng"/> turns it into PNG bytes.
    /// </summary>
    public Texture2D RenderToTexture(int width, int height)
    {
        var rendering = World.Module<ActiveRendering>();
        if (rendering.Backend == null || rendering.WorldRenderer == null)
            throw new InvalidOperationException($"Camera '{Name}' cannot render: the world has no render loop.");
        return rendering.WorldRenderer.RenderToTexture(rendering.Backend, this, width, height);
    }

    /// <summary>The ray into the scene through a screen point (pixels, y down): from the point on the camera's plane along +z.</summary>
    public Ray ScreenPointToRay(System.Numerics.Vector2 point)
    {
        var world = WorldRenderer.ScreenToWorld(this, point, World.Screen.Width, World.Screen.Height);
        return new Ray(new System.Numerics.Vector3(world.X, world.Y, Transform.Position.Z), System.Numerics.Vector3.UnitZ);
    }

    protected override void OnEnable() => World.Module<CameraSet>().Items.Add(this);
    protected override void OnDisable() => World.Module<CameraSet>().Items.Remove(this);
}

/// <summary>The enabled cameras of a world.</summary>
public sealed class CameraSet : WorldModule
{
    internal List<Camera> Items { get; } = new();
    public IReadOnlyList<Camera> Cameras => Items;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one, else none.</summary>
    public Camera? Main => Items.FirstOrDefault(c => c.SceneObject.Tag == "MainCamera") ?? Items.FirstOrDefault();
}

/// <summary>The backend and world renderer of the render loop that runs a world, for renders outside the frame.</summary>
public sealed class ActiveRendering : WorldModule
{
    public IRenderBackend? Backend { get; internal set; }
    public WorldRenderer? WorldRenderer { get; internal set; }
}
