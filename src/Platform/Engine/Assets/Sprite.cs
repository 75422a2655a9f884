using System.Numerics;

namespace Zund.Engine;

/// <summary>
/// A part of a texture to draw. <see cref="Rect"/> is in texture pixels from the texture's top-left corner;
/// <see cref="Pivot"/> is normalised with (0, 0) at the sprite's lower-left corner; <see cref="Border"/> holds the
/// slicing insets in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
        : base(name ?? texture.Name)
    {
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite '{Name}': {rect} is not inside texture '{texture.Name}' of {texture.Width}x{texture.Height}.");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Sprite '{Name}' needs positive pixels per unit.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite FromTexture(Texture2D texture, Vector2 pivot, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, name: name);

    /// <summary>
    /// Texture coordinates of a rectangle given in texture pixels from the top-left corner: u = x / width and, as
    /// v counts from the bottom, v = 1 − y / height (so the result's Y is its bottom edge).
    /// </summary>
    public static Rect PixelsToUv(Rect pixels, int textureWidth, int textureHeight) =>
        new(pixels.X / textureWidth, 1f - pixels.YMax / textureHeight, pixels.Width / textureWidth, pixels.Height / textureHeight);

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }
    public bool HasBorder => Border != Vector4.Zero;
}
