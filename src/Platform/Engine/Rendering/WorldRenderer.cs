using System.Numerics;

namespace Zund.Engine;

/// <summary>Draws the world's sprite renderers, then its mesh renderers, through each enabled camera, cameras in depth order.</summary>
public sealed class WorldRenderer : IDrawLayer
{
    private readonly World _world;

    public WorldRenderer(World world) => _world = world;

    /// <summary>
    /// RenderLoop draws layers in ascending order, so a negative order comes before the world.
    /// </summary>
    public int Order => 0;

    public void Draw(IRenderBackend backend)
    {
        var cameras = _world.Module<CameraSet>().Items;
        // Few cameras: an insertion sort keeps equal depths in enabling order and allocates nothing.
        for (var i = 1; i < cameras.Count; i++)
            for (var j = i; j > 0 && cameras[j - 1].Depth > cameras[j].Depth; j--)
                (cameras[j - 1], cameras[j]) = (cameras[j], cameras[j - 1]);
        for (var i = 0; i < cameras.Count; i++) Render(backend, cameras[i], backend.Width, backend.Height);
    }

    /// <summary>Draws what <paramref name="camera"/> sees onto the current surface of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Render(IRenderBackend backend, Camera camera, int width, int height)
    {
        if (camera.ClearsBackground) backend.Clear(camera.BackgroundColor);
        var set = _world.Module<SpriteRendererSet>();
        set.Sort();
        var pixelsPerUnit = PixelsPerUnit(camera, height);
        var c = camera.Transform.Position;
        float halfWidth = width / 2f, halfHeight = height / 2f;
        for (var i = 0; i < set.Count; i++)
        {
            // The set holds the renderers between their enable and disable notices, so they are active and enabled.
            ref readonly var r = ref set.Entry(i);
            var sprite = r.Sprite;
            if (sprite == null || sprite.IsDestroyed) continue;
            var point = new Vector2(halfWidth + (r.Position.X - c.X) * pixelsPerUnit, halfHeight - (r.Position.Y - c.Y) * pixelsPerUnit);
            var scale = r.Scale;
            var size = new Vector2(MathF.Abs(r.BaseSize.X * scale.X), MathF.Abs(r.BaseSize.Y * scale.Y)) * pixelsPerUnit;
            SpriteDrawing.Draw(backend, sprite, point, size, r.Rotation, r.Color, r.FlipX ^ scale.X < 0, r.FlipY ^ scale.Y < 0,
                r.Sliced, pixelsPerUnit / sprite.PixelsPerUnit * MathF.Abs(scale.X));
        }
        DrawMeshes(backend, camera, width, height);
    }

    private void DrawMeshes(IRenderBackend backend, Camera camera, int width, int height)
    {
        var set = _world.Module<MeshRendererSet>();
        var meshes = set.Items;
        if (meshes.Count == 0) return;
        set.Sort();
        var ppu = PixelsPerUnit(camera, height);
        var c = camera.Transform.Position;
        var worldToScreen = Matrix4x4.CreateTranslation(-c.X, -c.Y, 0) * Matrix4x4.CreateScale(ppu, -ppu, 1)
                            * Matrix4x4.CreateTranslation(width / 2f, height / 2f, 0);
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.IsActiveAndEnabled || r.GetComponent<MeshFilter>()?.Mesh is not { } mesh) continue;
            backend.DrawMesh(mesh, r.Transform.LocalToWorld * worldToScreen, r.Material?.MainTexture, r.Material?.Color ?? Color.White);
        }
    }

    /// <summary>Renders the camera into a new texture of the given size (point filtering).</summary>
    public Texture2D RenderToTexture(IRenderBackend backend, Camera camera, int width, int height)
    {
        var target = backend.CreateRenderTarget(width, height);
        try
        {
            backend.BeginRenderTarget(target);
            // The inner finally unbinds the target before ReadPixels, and also when drawing
            // throws; the outer one then releases it.
            try { Render(backend, camera, width, height); }
            finally { backend.EndRenderTarget(); }
            var texture = backend.ReadPixels(target);
            texture.Filter = TextureFilter.Point;
            return texture;
        }
        finally { backend.ReleaseRenderTarget(target); }
    }

    /// <summary>
    /// Orthographic size is half the visible height in world units: size 5 on 720 pixels gives 72.
    /// </summary>
    public static float PixelsPerUnit(Camera camera, int screenHeight) => screenHeight / (2f * camera.OrthographicSize);

    /// <summary>The screen point (pixels, y down) of a world position as the camera sees it.</summary>
    public static Vector2 WorldToScreen(Camera camera, Vector3 position, int width, int height)
    {
        var ppu = PixelsPerUnit(camera, height);
        var c = camera.Transform.Position;
        // At 1280 x 720, 72 pixels per unit and the camera at the origin, world (1, 1) lands at
        // (712, 288).
        return new Vector2(width / 2f + (position.X - c.X) * ppu, height / 2f - (position.Y - c.Y) * ppu);
    }

    /// <summary>
    /// Inverts WorldToScreen for x and y; depth is lost, so the result lies on z = 0.
    /// </summary>
    public static Vector3 ScreenToWorld(Camera camera, Vector2 point, int width, int height)
    {
        var ppu = PixelsPerUnit(camera, height);
        var c = camera.Transform.Position;
        return new Vector3(c.X + (point.X - width / 2f) / ppu, c.Y - (point.Y - height / 2f) / ppu, 0f);
    }
}
