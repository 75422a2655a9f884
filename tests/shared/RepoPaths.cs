/*
 * Gives tests the paths of real repository files, whatever folder the binaries run from, by
 * climbing from there to the folder holding Zund.slnx.
 */
namespace Zund.Testing;

/// <summary>Folders of the repository, found from the test binaries upwards.</summary>
internal static class RepoPaths
{
    /// <summary>
    /// Static fields initialize in the order written, so Root must stay first and Game before the
    /// paths built on it.
    /// </summary>
    public static readonly string Root = FindRoot();
    public static readonly string Game = Path.Combine(Root, "game");
    public static readonly string DataTables = Path.Combine(Game, "Assets", "GameMain", "DataTables");
    public static readonly string RowClasses = Path.Combine(Root, "src", "Client", "datatables");
    public static readonly string CodeTemplate = Path.Combine(Game, "Assets", "GameMain", "Configs", "DataTableCodeTemplate.txt");

    /// <summary>
    /// Sorted ordinally because GetFiles guarantees no order.
    /// </summary>
    public static string[] TableNames() =>
        Directory.GetFiles(DataTables, "*.txt").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zund.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Zund.slnx not found above " + AppContext.BaseDirectory);
    }
}
