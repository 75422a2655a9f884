/*
 * Holds values that BuiltinDataComponent deserializes from JSON; an absent text stays null and an
 * absent InternalGameVersion stays 0.
 */
namespace ZUND
{
    /// <summary>The build information shipped with the application.</summary>
    public class BuildInfo
    {
        public string? GameVersion { get; set; }
        public int InternalGameVersion { get; set; }
        public string? CheckVersionUrl { get; set; }
        public string? WindowsAppUrl { get; set; }
        public string? MacOSAppUrl { get; set; }
        public string? IOSAppUrl { get; set; }
        public string? AndroidAppUrl { get; set; }
    }
}
