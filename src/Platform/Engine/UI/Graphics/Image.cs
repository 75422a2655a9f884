using System.Numerics;

namespace Zund.Engine.UI;

public enum ImageDrawMode { Simple, Sliced }

/// <summary>
/// Draws a sprite tinted by its colour, stretched over the rectangle (simple) or in nine parts whose corners keep
/// their size (sliced, by the sprite's border). Without a sprite it fills the rectangle with its colour.
/// </summary>
public sealed class Image : UiGraphic, ILayoutElement
{
    [Serialized] private Sprite? sprite;
    [Serialized] private ImageDrawMode drawMode;

    public Sprite? Sprite { get => sprite; set { if (sprite == value) return; sprite = value; UiLayout.ContentChanged(this); } }
    public ImageDrawMode DrawMode { get => drawMode; set => drawMode = value; }

    public float PreferredWidth => sprite?.Rect.Width * 100f / sprite?.PixelsPerUnit ?? 0f;
    public float PreferredHeight => sprite?.Rect.Height * 100f / sprite?.PixelsPerUnit ?? 0f;
    public float MinWidth => drawMode == ImageDrawMode.Sliced && sprite != null ? (sprite.Border.X + sprite.Border.Z) * 100f / sprite.PixelsPerUnit : 0f;
    public float MinHeight => drawMode == ImageDrawMode.Sliced && sprite != null ? (sprite.Border.Y + sprite.Border.W) * 100f / sprite.PixelsPerUnit : 0f;

    protected override void OnEnable() => UiLayout.ContentChanged(this);
    protected override void OnDisable() => UiLayout.ContentChanged(this);

    /// <summary>Sets the rectangle's size to the sprite's.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        Rect.SetSize(0, PreferredWidth);
        Rect.SetSize(1, PreferredHeight);
    }

    public override void Draw(in UiDrawContext context)
    {
        var tint = Tint(context);
        if (tint.A <= 0f) return;
        var local = new Rect(-context.Pivot.X * context.Size.X, -context.Pivot.Y * context.Size.Y, context.Size.X, context.Size.Y);
        if (sprite == null)
        {
            context.Renderer.DrawRectangle(context.SurfaceRect, tint);
            return;
        }
        if (drawMode == ImageDrawMode.Sliced && sprite.HasBorder) DrawSliced(context, local, tint);
        else DrawPart(context, sprite.Rect, local, tint);
    }

    private void DrawSliced(in UiDrawContext context, Rect local, Color tint)
    {
        var s = sprite!;
        var unitsPerPixel = 100f / s.PixelsPerUnit;
        // Border in pixels: left, bottom, right, top. Corners shrink together when the rectangle is smaller than them.
        var b = s.Border;
        float left = b.X * unitsPerPixel, bottom = b.Y * unitsPerPixel, right = b.Z * unitsPerPixel, top = b.W * unitsPerPixel;
        var fitX = left + right > local.Width && left + right > 0 ? local.Width / (left + right) : 1f;
        var fitY = bottom + top > local.Height && bottom + top > 0 ? local.Height / (bottom + top) : 1f;
        left *= fitX; right *= fitX; bottom *= fitY; top *= fitY;

        Span<float> xs = stackalloc float[] { local.X, local.X + left, local.XMax - right, local.XMax };
        Span<float> ys = stackalloc float[] { local.Y, local.Y + bottom, local.YMax - top, local.YMax };
        var r = s.Rect;
        // Texture rows run from the top: the sprite's bottom border is at the source rectangle's bottom.
        Span<float> sx = stackalloc float[] { r.X, r.X + b.X, r.XMax - b.Z, r.XMax };
        Span<float> sy = stackalloc float[] { r.YMax, r.YMax - b.Y, r.Y + b.W, r.Y };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var part = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                if (part.Width <= 0 || part.Height <= 0) continue;
                var source = new Rect(sx[col], sy[row + 1], sx[col + 1] - sx[col], sy[row] - sy[row + 1]);
                if (source.Width <= 0 || source.Height <= 0) continue;
                DrawPart(context, source, part, tint);
            }
    }

    private void DrawPart(in UiDrawContext context, Rect source, Rect localPart, Color tint)
    {
        var (dest, origin) = context.Place(localPart);
        context.Renderer.DrawTexture(sprite!.Texture, source, dest, origin, context.Rotation, tint);
    }
}

/// <summary>Draws a texture, or the part of it given by a normalised rectangle (y up), tinted by its colour.</summary>
public sealed class RawImage : UiGraphic
{
    [Serialized] private Texture2D? texture;
    [Serialized] private Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture2D? Texture { get => texture; set => texture = value; }
    public Rect UvRect { get => uvRect; set => uvRect = value; }

    public override void Draw(in UiDrawContext context)
    {
        var tint = Tint(context);
        if (tint.A <= 0f) return;
        if (texture == null)
        {
            context.Renderer.DrawRectangle(context.SurfaceRect, tint);
            return;
        }
        var source = new Rect(uvRect.X * texture.Width, (1f - uvRect.YMax) * texture.Height, uvRect.Width * texture.Width, uvRect.Height * texture.Height);
        var local = new Rect(-context.Pivot.X * context.Size.X, -context.Pivot.Y * context.Size.Y, context.Size.X, context.Size.Y);
        var (dest, origin) = context.Place(local);
        context.Renderer.DrawTexture(texture, source, dest, origin, context.Rotation, tint);
    }
}
