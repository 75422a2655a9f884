using System.Text;
using System.Text.RegularExpressions;

namespace Zund.Fuzz;

/// <summary>Where the seeds come from: the game's own files under game/ and the examples in docs/.</summary>
public static class FuzzSeeds
{
    /// <summary>
    /// Must stay above Game, since static fields are initialised in textual order and Game is built
    /// from this one.
    /// </summary>
    public static readonly string Root = FindRoot();
    public static readonly string Game = Path.Combine(Root, "game");

    public static byte[] GameFile(string relativePath) => File.ReadAllBytes(Path.Combine(Game, relativePath));

    /// <summary>
    /// Sorting before the cut makes the choice independent of the file system's listing order, so
    /// mutations stay repeatable.
    /// </summary>
    public static byte[][] GameFiles(string relativeFolder, string pattern, int maxCount) =>
        Directory.GetFiles(Path.Combine(Game, relativeFolder), pattern, SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal).Take(maxCount).Select(File.ReadAllBytes).ToArray();

    /// <summary>The files that once broke a parser, kept as the test fixtures of <c>tests/Engine.Tests/Fixtures/hostile</c>.</summary>
    public static byte[][] HostileFiles(string pattern) =>
        Directory.GetFiles(Path.Combine(Root, "tests", "Engine.Tests", "Fixtures", "hostile"), pattern)
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();

    /// <summary>The ```json blocks of docs/*.md that contain <paramref name="mustContain"/>.</summary>
    public static byte[][] DocsJson(string mustContain) =>
        Directory.GetFiles(Path.Combine(Root, "docs"), "*.md").Order(StringComparer.Ordinal)
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "```json\\n(.*?)```", RegexOptions.Singleline).Select(m => m.Groups[1].Value))
            .Where(block => block.Contains(mustContain, StringComparison.Ordinal))
            .Select(Encoding.UTF8.GetBytes).ToArray();

    /// <summary>
    /// Climbs from the working folder first, then from the program's folder.
    /// </summary>
    private static string FindRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Zund.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository (Zund.slnx) was not found above the working folder or the program.");
    }
}
