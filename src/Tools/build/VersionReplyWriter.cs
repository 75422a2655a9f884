using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace GameEditor.Build
{
    /// <summary>
    /// Writes the version server's reply for a build: "version_{GameVersion with '_'}.json" beside the platform's
    /// update folder, as the build information's version-check address "{0}{2}/version_{1}.json" asks for it, so a
    /// plain file server of the update folder answers both the version check and the downloads.
    /// </summary>
    public static class VersionReplyWriter
    {
        public const string BuildInfoAsset = "Assets/GameMain/Configs/BuildInfo.txt";

        /// <summary>
        /// Writes the reply and returns its path; a project without build information has no version check, and gets
        /// none (null). <paramref name="updatePrefixUri"/> is where the platform's update folder is served.
        /// </summary>
        public static string? Write(string projectFolder, ResourceBuildSummary summary, string updatePrefixUri)
        {
            if (!Uri.TryCreate(updatePrefixUri, UriKind.Absolute, out var prefix) || (prefix.Scheme != Uri.UriSchemeHttp && prefix.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException($"The update prefix '{updatePrefixUri}' is not an http or https address.");
            var buildInfoPath = Path.Combine(projectFolder, BuildInfoAsset);
            if (!File.Exists(buildInfoPath)) return null;
            var buildInfo = Zund.Engine.SafeJson.ParseObject(File.ReadAllText(buildInfoPath));
            var gameVersion = (string?)buildInfo["GameVersion"]
                ?? throw new InvalidDataException($"The build information '{buildInfoPath}' has no GameVersion.");

            var reply = new JObject
            {
                ["ForceUpdateGame"] = false,
                ["ForceUpdateUrl"] = "",
                ["LatestGameVersion"] = gameVersion,
                ["InternalGameVersion"] = (int?)buildInfo["InternalGameVersion"] ?? 0,
                ["InternalResourceVersion"] = summary.InternalResourceVersion,
                ["UpdatePrefixUri"] = updatePrefixUri,
                ["VersionListLength"] = summary.VersionListLength,
                ["VersionListHashCode"] = summary.VersionListHashCode,
                ["VersionListCompressedLength"] = summary.VersionListCompressedLength,
                ["VersionListCompressedHashCode"] = summary.VersionListCompressedHashCode,
                ["ServerUrl"] = null,
            };
            var path = Path.Combine(summary.UpdateFolder, string.Format(CultureInfo.InvariantCulture, "version_{0}.json", gameVersion.Replace('.', '_')));
            File.WriteAllText(path, reply.ToString(Formatting.Indented));
            return path;
        }
    }
}
