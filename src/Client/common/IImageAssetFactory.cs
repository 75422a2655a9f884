namespace ZUND
{
    /// <summary>Makes the engine's textures and sprites from encoded image files for <see cref="FileUtility"/>.</summary>
    public interface IImageAssetFactory
    {
        /// <summary>
        /// A texture created at <paramref name="width"/> by <paramref name="height"/> and loaded from PNG or JPEG bytes,
        /// which resizes it to the image's size; null when the bytes are not such an image.
        /// </summary>
        object? LoadTexture(byte[] encodedImage, int width, int height);

        /// <summary>A sprite over the whole texture (0, 0, width, height) with its pivot at the lower-left corner.</summary>
        object CreateSprite(object texture);
    }
}
