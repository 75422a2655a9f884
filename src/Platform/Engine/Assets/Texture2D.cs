namespace Zund.Engine;

public enum TextureFilter { Bilinear, Point }

/// <summary>
/// An image in memory: RGBA, 8 bits a channel, rows from the top. Render backends upload it and upload again when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : Asset
{
    public Texture2D(int width, int height, string name = "") : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public Texture2D(int width, int height, byte[] rgbaPixels, string name = "") : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size, not {width}x{height}.");
        if (rgbaPixels.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}': {rgbaPixels.Length} bytes do not fit {width}x{height} RGBA pixels.", nameof(rgbaPixels));
        Width = width;
        Height = height;
        Pixels = rgbaPixels;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>RGBA bytes, row by row from the top; call <see cref="Apply"/> after changing them.</summary>
    public byte[] Pixels { get; private set; }
    public TextureFilter Filter { get => _filter; set { _filter = value; Version++; } }
    /// <summary>Changes whenever the pixels, size or filter changed.</summary>
    public int Version { get; private set; }

    private TextureFilter _filter;

    /// <summary>Default cap on the pixels of a decoded image (8192 x 8192), checked from its header before decoding.</summary>
    public const long DefaultMaxDecodedPixels = 8192L * 8192;

    /// <summary>Decodes a PNG or JPEG into a new texture.</summary>
    public static Texture2D Decode(byte[] encoded, string name)
    {
        var texture = new Texture2D(1, 1, name);
        texture.LoadImage(encoded);
        return texture;
    }

    /// <summary>
    /// Replaces the pixels with a decoded PNG or JPEG; the texture takes the image's size. The file's structure is
    /// checked first: an image whose header declares more than <paramref name="maxPixels"/> pixels, or whose chunks
    /// or segments claim more bytes than the file has, is refused before any pixel is decoded; a decode that takes
    /// longer than <paramref name="timeout"/> (default <see cref="ImageDecoder.DefaultTimeout"/>) fails.
    /// </summary>
    public void LoadImage(byte[] encoded, long maxPixels = DefaultMaxDecodedPixels, TimeSpan? timeout = null)
    {
        (int Width, int Height, byte[] Rgba) image;
        try
        {
            image = ImageDecoder.DecodeWithDeadline(encoded, maxPixels, timeout ?? ImageDecoder.DefaultTimeout);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Image '{Name}' could not be decoded: {e.Message}", e);
        }
        Width = image.Width;
        Height = image.Height;
        Pixels = image.Rgba;
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        var i = PixelIndex(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = PixelIndex(x, y);
        (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) = color.ToBytes();
    }

    /// <summary>Marks the pixels as changed so backends upload them again.</summary>
    public void Apply() => Version++;

    public byte[] EncodeToPng() => PngEncoder.Encode(Width, Height, Pixels);

    private int PixelIndex(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' of {Width}x{Height}.");
        return (y * Width + x) * 4;
    }
}
