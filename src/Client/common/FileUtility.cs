using System.Numerics;
using System.Text;
using Zund.Engine;
using Zund.Lua;

namespace ZUND
{
    /// <summary>Images from the persistent-data folder and text from the streaming-assets folder, for the host and the scripts.</summary>
    [ExportToLua]
    public static class FileUtility
    {
        public delegate void LuaCallback(object? b);

        /// <summary>
        /// Loads a PNG or JPEG under the persistent-data folder and calls <paramref name="callback"/> with the texture, or
        /// with null (after a log line) when the path is refused or the bytes are no image, so a waiting script goes on.
        /// </summary>
        public static void LoadTexture(string filePath, int x, int y, LuaCallback callback)
        {
            ArgumentNullException.ThrowIfNull(callback);
            callback(LoadTextureFromPersistentData(filePath, x, y));
        }

        /// <summary>As <see cref="LoadTexture"/>, calling back with a sprite over the whole texture pivoted at its lower-left corner, or null.</summary>
        public static void LoadSprite(string filePath, int x, int y, LuaCallback callback)
        {
            ArgumentNullException.ThrowIfNull(callback);
            var texture = LoadTextureFromPersistentData(filePath, x, y);
            callback(texture == null ? null : Sprite.FromTexture(texture, Vector2.Zero));
        }

        /// <summary>The text of a file under the streaming-assets folder, without a UTF-8 byte-order mark; "" on any failure.</summary>
        public static string GetTextFromStreamingAssets(string path)
        {
            var fullPath = path;
            try
            {
                if (!TryResolveInside(AppEnvironment.Current.StreamingAssetsPath, path, out fullPath))
                {
                    Logger.Error($"GetTextFromStreamingAssets : refused path \"{path}\", it leaves the streaming-assets folder");
                    return "";
                }
                var bytes = File.ReadAllBytes(fullPath).AsSpan();
                if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
                return Encoding.UTF8.GetString(bytes);
            }
            // ArgumentException: a path that is no file name at all (a NUL character, say).
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Logger.Debug($"GetTextFromStreamingAssets : can not read {fullPath}: {e.Message}");
                return "";
            }
        }

        /// <summary>The loaded texture, or null after a log line when the path is refused or the bytes are no image.</summary>
        private static Texture2D? LoadTextureFromPersistentData(string filePath, int x, int y)
        {
            if (!TryResolveInside(AppEnvironment.Current.PersistentDataPath, filePath, out var fullPath))
            {
                Logger.Error($"FileLoadAsset : refused path \"{filePath}\", it leaves the persistent-data folder");
                return null;
            }
            if (!File.Exists(fullPath))
                throw new FileNotFoundException("FileLoadAsset : can not find fullPath " + fullPath, fullPath);

            // The size is a placeholder until the image replaces it; a script may pass 0.
            var texture = new Texture2D(Math.Max(1, x), Math.Max(1, y), Path.GetFileNameWithoutExtension(fullPath));
            try
            {
                texture.LoadImage(File.ReadAllBytes(fullPath));
            }
            catch (InvalidDataException e)
            {
                Logger.Error($"FileLoadAsset : {fullPath} is not a PNG or JPEG image: {e.Message}");
                return null;
            }
            return texture;
        }

        /// <summary>
        /// Joins a path from a caller (a script, a table) to its folder; false when it is rooted or climbs out of the folder.
        /// </summary>
        private static bool TryResolveInside(string folder, string relativePath, out string fullPath)
        {
            var root = Path.GetFullPath(folder);
            fullPath = Path.GetFullPath(Path.Join(root, relativePath));
            if (Path.IsPathRooted(relativePath)) return false;
            var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            return fullPath.StartsWith(rootWithSeparator, StringComparison.Ordinal);
        }
    }
}
