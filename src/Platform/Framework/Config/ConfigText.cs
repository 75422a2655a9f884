namespace Zund.Framework;

/// <summary>
/// The configuration text format: one entry per line, name and value separated by a tab (further columns are
/// comments); empty lines and lines starting with '#' are skipped.
/// </summary>
public static class ConfigText
{
    /// <summary>The entries in file order; an error names the source and line of a malformed or repeated entry.</summary>
    public static List<KeyValuePair<string, string>> Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new List<KeyValuePair<string, string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (i == 0 && line.Length > 0 && line[0] == '\uFEFF') line = line[1..];
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            var columns = line.Split('\t');
            var name = columns[0].Trim();
            if (columns.Length < 2 || name.Length == 0)
                throw new FrameworkException($"Config '{sourceName}' line {i + 1}: expected a name and a value separated by a tab.");
            if (!seen.Add(name))
                throw new FrameworkException($"Config '{sourceName}' line {i + 1}: '{name}' is given twice.");
            entries.Add(new KeyValuePair<string, string>(name, columns[1].Trim()));
        }
        return entries;
    }
}
