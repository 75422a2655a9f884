using System.Numerics;

namespace Zund.Engine;

/// <summary>Draws a sprite, whole or sliced into nine parts by its border, turned about its pivot.</summary>
public static class SpriteDrawing
{
    /// <param name="pivotPoint">Screen point where the sprite's pivot lands.</param>
    /// <param name="size">Drawn size in pixels.</param>
    /// <param name="rotation">Degrees, clockwise on screen.</param>
    /// <param name="borderScale">Screen pixels per sprite pixel for the border of a sliced sprite.</param>
    public static void Draw(IRenderBackend backend, Sprite sprite, Vector2 pivotPoint, Vector2 size, float rotation, Color tint,
        bool flipX = false, bool flipY = false, bool sliced = false, float borderScale = 1f)
    {
        if (size.X <= 0 || size.Y <= 0) return;
        // The pivot is measured from the lower-left corner; screen offsets from the top-left.
        var pivotOffset = new Vector2(sprite.Pivot.X * size.X, (1f - sprite.Pivot.Y) * size.Y);
        var r = sprite.Rect;
        if (!sliced || !sprite.HasBorder)
        {
            var source = new Rect(r.X, r.Y, flipX ? -r.Width : r.Width, flipY ? -r.Height : r.Height);
            backend.DrawTexture(sprite.Texture, source, new Rect(pivotPoint.X, pivotPoint.Y, size.X, size.Y), pivotOffset, rotation, tint);
            return;
        }

        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        float left = b.X * borderScale, right = b.Z * borderScale, top = b.W * borderScale, bottom = b.Y * borderScale;
        // Borders wider than the drawn size shrink together.
        var fitX = left + right > size.X ? size.X / (left + right) : 1f;
        var fitY = top + bottom > size.Y ? size.Y / (top + bottom) : 1f;
        left *= fitX; right *= fitX; top *= fitY; bottom *= fitY;

        Span<float> srcX = [r.X, r.X + b.X, r.XMax - b.Z, r.XMax];
        Span<float> srcY = [r.Y, r.Y + b.W, r.YMax - b.Y, r.YMax];
        Span<float> dstX = [0, left, size.X - right, size.X];
        Span<float> dstY = [0, top, size.Y - bottom, size.Y];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var sw = srcX[col + 1] - srcX[col];
                var sh = srcY[row + 1] - srcY[row];
                var dw = dstX[col + 1] - dstX[col];
                var dh = dstY[row + 1] - dstY[row];
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
                // Mirroring swaps the parts as well as flipping each.
                var dx = flipX ? size.X - dstX[col + 1] : dstX[col];
                var dy = flipY ? size.Y - dstY[row + 1] : dstY[row];
                var source = new Rect(srcX[col], srcY[row], flipX ? -sw : sw, flipY ? -sh : sh);
                var origin = pivotOffset - new Vector2(dx, dy);
                backend.DrawTexture(sprite.Texture, source, new Rect(pivotPoint.X, pivotPoint.Y, dw, dh), origin, rotation, tint);
            }
    }
}
