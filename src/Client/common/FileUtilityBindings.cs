namespace ZUND
{
    /// <summary>What <see cref="FileUtility"/> works on; set once at start-up. Kept apart so the scripts cannot rebind it.</summary>
    public static class FileUtilityBindings
    {
        public static IFileLocations? Locations { get; set; }
        public static IImageAssetFactory? Images { get; set; }
    }
}
