using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>Files the scripts keep in the user's data folder (a capture, for one), by plain file name.</summary>
    [Zund.Lua.ExportToLua]
    public static class UserDataFiles
    {
        /// <summary>Largest file a script may write: a capture of the largest size, uncompressed.</summary>
        public const int MaxBytes = LuaUtility.MaxCaptureSide * LuaUtility.MaxCaptureSide * 4;

        /// <summary>
        /// Writes <paramref name="bytes"/> to <paramref name="fileName"/> in the user's data folder, replacing it whole
        /// (written beside it, then moved), and returns the full path. A name with a folder part is refused.
        /// </summary>
        public static string WriteBytes(string fileName, byte[] bytes)
        {
            ArgumentNullException.ThrowIfNull(bytes);
            if (string.IsNullOrEmpty(fileName) || fileName.Contains('/') || fileName.Contains('\\') || fileName is "." or "..")
                throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
            if (bytes.Length > MaxBytes)
                throw new ArgumentOutOfRangeException(nameof(bytes), $"{bytes.Length} bytes for '{fileName}' exceed the {MaxBytes}-byte limit.");
            var folder = AppEnvironment.Current.PersistentDataPath;
            var path = SafePath.Combine(folder, fileName) ?? throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
            Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return path;
        }
    }
}
