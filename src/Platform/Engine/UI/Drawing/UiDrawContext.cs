using System.Numerics;

namespace Zund.Engine.UI;

/// <summary>Where and how one graphic draws this frame: its world placement, size and the alpha of its groups.</summary>
public readonly struct UiDrawContext
{
    internal UiDrawContext(IRenderBackend renderer, float surfaceHeight, in Matrix4x4 world, Vector2 size, Vector2 pivot, float alpha)
    {
        Renderer = renderer;
        SurfaceHeight = surfaceHeight;
        World = world;
        Size = size;
        Pivot = pivot;
        Alpha = alpha;
    }

    public IRenderBackend Renderer { get; }
    /// <summary>Height of the surface in pixels; UI space (y up) is flipped with it.</summary>
    public float SurfaceHeight { get; }
    public Matrix4x4 World { get; }
    public Vector2 Size { get; }
    public Vector2 Pivot { get; }
    /// <summary>Product of the canvas-group alphas over the graphic.</summary>
    public float Alpha { get; }

    /// <summary>Screen scale of the graphic (pixels per own unit) along x and y.</summary>
    public Vector2 Scale => new(new Vector2(World.M11, World.M12).Length(), new Vector2(World.M21, World.M22).Length());

    /// <summary>Turn in degrees clockwise on screen.</summary>
    public float Rotation => -MathF.Atan2(World.M12, World.M11) * (180f / MathF.PI);

    /// <summary>The pivot on the surface (pixels, y down).</summary>
    public Vector2 PivotOnSurface
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, World);
            return new Vector2(p.X, SurfaceHeight - p.Y);
        }
    }

    /// <summary>A part of the own rectangle (own units, origin at the pivot, y up) as a surface destination and origin turning about the pivot.</summary>
    public (Rect Destination, Vector2 Origin) Place(Rect localPart)
    {
        var scale = Scale;
        var pivot = PivotOnSurface;
        var width = localPart.Width * scale.X;
        var height = localPart.Height * scale.Y;
        // Offset from the pivot to the part's top-left corner, in surface pixels before turning.
        var origin = new Vector2(-localPart.X * scale.X, localPart.YMax * scale.Y);
        return (new Rect(pivot.X, pivot.Y, width, height), origin);
    }

    /// <summary>The own rectangle on the surface, unturned (pixels, y down).</summary>
    public Rect SurfaceRect
    {
        get
        {
            var (dest, origin) = Place(new Rect(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y));
            return new Rect(dest.X - origin.X, dest.Y - origin.Y, dest.Width, dest.Height);
        }
    }
}
