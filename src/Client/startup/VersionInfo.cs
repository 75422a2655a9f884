/*
 * Carries the version server's JSON reply: ProcedureCheckVersion deserialises into it, then uses
 * it to choose between a forced application update, a version-list update and going straight to
 * the resource check.
 */
namespace ZUND
{
    /// <summary>The version server's reply to the version check.</summary>
    public class VersionInfo
    {
        public bool ForceUpdateGame { get; set; }
        public string? ForceUpdateUrl { get; set; }
        public string? LatestGameVersion { get; set; }
        public int InternalGameVersion { get; set; }
        public int InternalResourceVersion { get; set; }
        public string? UpdatePrefixUri { get; set; }
        public int VersionListLength { get; set; }
        public int VersionListHashCode { get; set; }
        public int VersionListCompressedLength { get; set; }
        public int VersionListCompressedHashCode { get; set; }
        public string? ServerUrl { get; set; }
    }
}
