namespace Zund.Framework;

/// <summary>Joins a folder and a relative name that came from a list, a download or a script, refusing any that would leave the folder.</summary>
public static class SafePath
{
    /// <summary>The full path of <paramref name="relativePath"/> ('/'-separated) inside <paramref name="folder"/>, or null when it is empty, rooted, uses '\' or a NUL, or leads out.</summary>
    public static string? Combine(string folder, string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath) || relativePath.Contains('\\') || relativePath.Contains('\0'))
            return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }
}
