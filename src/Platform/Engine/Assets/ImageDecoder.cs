using StbImageSharp;

namespace Zund.Engine;

/// <summary>
/// Decodes PNG and JPEG into RGBA. The structure is checked first (<see cref="ImageHeader"/>); the decode then runs on
/// a thread of its own with a deadline, so an input the checks missed fails the load instead of holding the caller.
/// The image library cannot be stopped: a decode past its deadline is abandoned on its background thread and logged.
/// </summary>
public static class ImageDecoder
{
    /// <summary>How long a decode may take before the load fails.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The decoded pixels and size, decoded on a thread of its own within <paramref name="timeout"/>; throws
    /// <see cref="InvalidDataException"/> saying why the image is refused.
    /// </summary>
    public static (int Width, int Height, byte[] Rgba) DecodeWithDeadline(byte[] encoded, long maxPixels, TimeSpan timeout)
    {
        ImageHeader.Check(encoded, maxPixels);
        return DeadlineThread.Run(() => Decode(encoded, long.MaxValue), timeout, $"Decoding an image of {encoded.Length} bytes");
    }

    /// <summary>The checks and the decode on the calling thread, for callers that bound its time themselves.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] encoded, long maxPixels)
    {
        var (width, height) = ImageHeader.Check(encoded, maxPixels);
        if (encoded[0] == 0x89) ImageHeader.CheckPngDataSize(encoded, width, height);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library reports damaged data with whatever exception its code meets.
            throw new InvalidDataException(e.Message, e);
        }
        if (image.Width != width || image.Height != height)
            throw new InvalidDataException($"it decoded to {image.Width}x{image.Height}, not the {width}x{height} its header declares");
        return (image.Width, image.Height, image.Data);
    }
}
