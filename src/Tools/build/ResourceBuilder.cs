using System.IO.Compression;
using System.Text;
using Zund.Framework;

namespace GameEditor.Build
{
    /// <summary>What a build made: the two folders, the resources and the four numbers of the version list the version check announces.</summary>
    public sealed record ResourceBuildSummary(
        string PackageFolder,
        string UpdateFolder,
        string Platform,
        int InternalResourceVersion,
        IReadOnlyList<ResourceInfo> Resources,
        int AssetCount,
        int VersionListLength,
        int VersionListHashCode,
        int VersionListCompressedLength,
        int VersionListCompressedHashCode,
        IReadOnlyList<string> SkippedFiles);

    /// <summary>
    /// Builds the resources of a project folder (docs/resource-build.md): the package folder, which the read-only
    /// folder of package and updatable modes is a copy of, and the update folder of one platform, which the resource
    /// server serves under the update prefix. Bundles are zip files of lower-case full asset paths, written so that
    /// unchanged content gives byte-identical files (and so the same hash codes) from build to build.
    /// </summary>
    public static class ResourceBuilder
    {
        public const string PackageFolderName = "package";
        public const string UpdateFolderName = "update";

        /// <summary>The platform folders of the update server.</summary>
        public static readonly IReadOnlyList<string> Platforms = ["Linux64", "Windows64", "MacOS", "Android", "IOS"];

        private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

        /// <summary>
        /// Builds "{outputFolder}/package" (made afresh) and "{outputFolder}/update/{platform}" (files are added, so
        /// the files of earlier versions stay for clients that have not updated yet).
        /// </summary>
        public static ResourceBuildSummary Build(string projectFolder, string outputFolder, string platform, int internalResourceVersion = 1)
        {
            if (!Platforms.Contains(platform))
                throw new ArgumentException($"Platform '{platform}' is not one of {string.Join(", ", Platforms)}.", nameof(platform));
            var project = Path.GetFullPath(projectFolder);
            if (!Directory.Exists(Path.Combine(project, "Assets")))
                throw new DirectoryNotFoundException($"'{project}' is not a project folder: it has no 'Assets' folder.");
            var output = Path.GetFullPath(outputFolder);
            var packageFolder = Path.Combine(output, PackageFolderName);
            var updateFolder = Path.Combine(output, UpdateFolderName, platform);
            if (IsInside(packageFolder, project) || IsInside(project, packageFolder))
                throw new ArgumentException($"The output folder '{output}' must be outside the project folder '{project}'.", nameof(outputFolder));

            var (groups, skipped) = Collect(project);
            if (Directory.Exists(packageFolder)) Directory.Delete(packageFolder, recursive: true);
            Directory.CreateDirectory(packageFolder);
            Directory.CreateDirectory(updateFolder);

            var list = new ResourceList(internalResourceVersion);
            foreach (var (resourceName, assets) in groups.OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                var masked = resourceName == ResourceLayout.LuaScriptsResourceName;
                var plain = Zip(project, assets, padToMaskedLength: masked);
                var hash = ResourceHash.Compute(plain);
                var stored = (byte[])plain.Clone();
                if (masked) ResourceMask.Apply(stored, hash);
                // Served as it is only when gzip does not help; a masked file is always gzipped (its plain hash differs from the stored one).
                var gzip = Gzip(stored);
                var served = masked || gzip.Length < stored.Length ? gzip : stored;
                var servedHash = served == stored ? hash : ResourceHash.Compute(served);
                var info = new ResourceInfo(resourceName, null, masked ? ResourceLoadType.FromMemoryQuickUnmask : ResourceLoadType.FromMemory,
                    plain.Length, hash, served.Length, servedHash);
                try
                {
                    list.AddResource(info);
                }
                catch (FrameworkException e)
                {
                    throw new InvalidDataException($"The folder of resource '{resourceName}' cannot be a resource: {e.Message}", e);
                }
                foreach (var asset in assets) list.AddAsset(asset, resourceName);
                WriteFile(Path.Combine(packageFolder, info.FileName), stored);
                WriteFile(Path.Combine(updateFolder, info.ServerFileName), served);
            }

            var json = ResourceListFile.ToJson(list);
            WriteFile(Path.Combine(packageFolder, ResourceListFile.PackageListFileName), json);
            var versionListHash = ResourceHash.Compute(json);
            var versionList = Gzip(json);
            WriteFile(Path.Combine(updateFolder, ResourceListFile.ServerVersionListFileName(versionListHash)), versionList);
            CopyStreamingAssets(project, packageFolder);

            return new ResourceBuildSummary(packageFolder, updateFolder, platform, internalResourceVersion, list.Resources, list.Assets.Count,
                json.Length, versionListHash, versionList.Length, ResourceHash.Compute(versionList), skipped);
        }

        /// <summary>The assets of each resource (sorted), and the files under the packed roots that no resource takes.</summary>
        private static (Dictionary<string, List<string>> Groups, List<string> Skipped) Collect(string project)
        {
            var groups = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            var skipped = new List<string>();
            var assetsFolder = Path.Combine(project, "Assets");
            foreach (var file in Directory.EnumerateFiles(assetsFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var assetName = Path.GetRelativePath(project, file).Replace(Path.DirectorySeparatorChar, '/');
                if (assetName.StartsWith(ResourceLayout.StreamingAssetsFolder, StringComparison.Ordinal)) continue;
                var resource = ResourceLayout.ResourceOf(assetName);
                if (resource == null)
                {
                    skipped.Add(assetName);
                    continue;
                }
                if (!groups.TryGetValue(resource, out var assets)) groups[resource] = assets = new List<string>();
                assets.Add(assetName);
            }
            return (groups, skipped);
        }

        private static byte[] Zip(string project, List<string> assets, bool padToMaskedLength)
        {
            var bundle = Zip(project, assets, comment: null);
            // The mask covers the first bytes of the file; a tiny bundle gets an archive comment to reach that length.
            return padToMaskedLength && bundle.Length < ResourceMask.MaskedLength
                ? Zip(project, assets, new string(' ', ResourceMask.MaskedLength - bundle.Length))
                : bundle;
        }

        private static byte[] Zip(string project, List<string> assets, string? comment)
        {
            using var memory = new MemoryStream();
            using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
            {
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var asset in assets.OrderBy(a => a.ToLowerInvariant(), StringComparer.Ordinal))
                {
                    var entryName = asset.ToLowerInvariant();
                    if (!names.Add(entryName)) throw new InvalidDataException($"Assets '{asset}' and another differ only in case; a bundle cannot hold both.");
                    var entry = zip.CreateEntry(entryName, CompressionLevel.Optimal);
                    entry.LastWriteTime = EntryTime;
                    using var stream = entry.Open();
                    stream.Write(File.ReadAllBytes(Path.Combine(project, asset)));
                }
                if (comment != null) zip.Comment = comment;
            }
            return memory.ToArray();
        }

        private static byte[] Gzip(byte[] bytes)
        {
            using var memory = new MemoryStream();
            using (var gzip = new GZipStream(memory, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(bytes);
            return memory.ToArray();
        }

        private static void CopyStreamingAssets(string project, string packageFolder)
        {
            var streaming = Path.Combine(project, ResourceLayout.StreamingAssetsFolder);
            if (!Directory.Exists(streaming)) return;
            foreach (var file in Directory.EnumerateFiles(streaming, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(streaming, file);
                if (relative.Split(Path.DirectorySeparatorChar).Any(p => p.StartsWith('.')) || relative.EndsWith(".meta", StringComparison.OrdinalIgnoreCase)) continue;
                var target = Path.Combine(packageFolder, relative);
                if (File.Exists(target)) throw new InvalidDataException($"Streaming asset '{relative}' has the name of a resource file of the package.");
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        private static void WriteFile(string path, byte[] bytes)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }

        private static bool IsInside(string path, string folder)
        {
            var root = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
            return path.StartsWith(root, StringComparison.Ordinal) || path == folder;
        }
    }
}
