/*
 * Runs one resource build from positional arguments and reports it as text and an exit code. Run
 * checks the number of arguments and the version first, then ResourceBuilder.Build does the work,
 * and its summary feeds both VersionReplyWriter and the printed lines. Nothing goes to the normal
 * output until both steps have succeeded.
 */
using System.Globalization;

namespace GameEditor.Build
{
    /// <summary>
    /// The command-line form of <see cref="ResourceBuilder.Build"/>:
    /// "&lt;projectFolder&gt; &lt;outputFolder&gt; &lt;platform&gt; [internalResourceVersion] [updatePrefixUri]". It prints
    /// the folders and the four version-list numbers, and writes the version check's reply beside the update folder.
    /// </summary>
    public static class ResourceBuildCommand
    {
        public const string Usage = "usage: <projectFolder> <outputFolder> <Linux64|Windows64|MacOS|Android|IOS> [internalResourceVersion] [updatePrefixUri]";

        /// <summary>Where the update folder is served unless told otherwise: the default resource server.</summary>
        public const string DefaultServer = "http://127.0.0.1:8082/";

        /// <summary>0 on success, 1 on a build failure, 2 on bad arguments.</summary>
        public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
        {
            if (args.Count is < 3 or > 5)
            {
                error.WriteLine(Usage);
                return 2;
            }
            // Used when no version is given. A signed number such as -3 also parses and is passed
            // on to the build.
            var version = 1;
            if (args.Count >= 4 && !int.TryParse(args[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out version))
            {
                error.WriteLine($"Internal resource version '{args[3]}' is not an integer. {Usage}");
                return 2;
            }
            ResourceBuildSummary summary;
            string? reply;
            try
            {
                summary = ResourceBuilder.Build(args[0], args[1], args[2], version);
                // Without a fifth argument the prefix is DefaultServer plus the platform as typed,
                // ending in "Linux64/" for Linux64. The arguments go by position, so a prefix can
                // only be given after a version.
                reply = VersionReplyWriter.Write(args[0], summary, args.Count == 5 ? args[4] : DefaultServer + args[2] + "/");
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidDataException or Newtonsoft.Json.JsonException)
            {
                // Only these kinds become code 1; others pass to the caller. A failure while
                // writing the reply also lands here, after the build itself has finished, and the
                // folders are then not printed.
                error.WriteLine($"Resource build failure, exception is '{e.Message}'.");
                return 1;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Package folder: {summary.PackageFolder}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Update folder: {summary.UpdateFolder}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"InternalResourceVersion {summary.InternalResourceVersion}, {summary.Resources.Count} resources, {summary.AssetCount} assets, {summary.SkippedFiles.Count} files skipped."));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"VersionListLength {summary.VersionListLength}, VersionListHashCode {summary.VersionListHashCode}, VersionListCompressedLength {summary.VersionListCompressedLength}, VersionListCompressedHashCode {summary.VersionListCompressedHashCode}"));
            // A null reply is not a failure: the line says why there is none, and the result is
            // still 0.
            output.WriteLine(reply == null
                ? $"No version reply: the project has no {VersionReplyWriter.BuildInfoAsset}."
                : $"Version reply: {reply}");
            output.WriteLine("Resource build success.");
            return 0;
        }
    }
}
