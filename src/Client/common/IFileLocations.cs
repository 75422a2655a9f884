namespace ZUND
{
    /// <summary>The folders that <see cref="FileUtility"/> reads from: the engine's persistent-data and streaming-assets folders.</summary>
    public interface IFileLocations
    {
        string PersistentDataPath { get; }
        string StreamingAssetsPath { get; }
    }
}
