/*
 * Generates a row class for each committed table and compares it byte for byte with the committed
 * file, then looks for row classes that have no table.
 */
using GameEditor;

namespace Tools.Tests;

/// <summary>
/// The committed row classes are the generator's output for the committed text tables and template. Set
/// ZUND_WRITE_ROW_CLASSES=1 to write them after changing a table or the template.
/// </summary>
public sealed class RowClassGenerationTests
{
    [Fact]
    public void Committed_row_classes_equal_the_generator_output()
    {
        var write = Environment.GetEnvironmentVariable("ZUND_WRITE_ROW_CLASSES") == "1";
        // In write mode the generator writes into the committed folder itself; otherwise a new
        // temporary folder keeps the committed files untouched.
        var output = write ? RepoPaths.RowClasses : Directory.CreateTempSubdirectory("rowclasses").FullName;
        var generator = new DataTableGenerator(RepoPaths.Game, output, RepoPaths.CodeTemplate, FixedClock.Generation);
        // Differences are collected and not asserted at once, so one run names each class that is
        // out of date.
        var differences = new List<string>();
        foreach (var name in RepoPaths.TableNames())
        {
            var processor = generator.CreateDataTableProcessor(name);
            Assert.True(DataTableGenerator.CheckRawData(processor, name), name);
            generator.GenerateCodeFile(processor, name);
            var generated = File.ReadAllBytes(generator.GetCodeFileName(name));
            var committedPath = Path.Combine(RepoPaths.RowClasses, "DR" + name + ".cs");
            if (!File.Exists(committedPath) || !generated.AsSpan().SequenceEqual(File.ReadAllBytes(committedPath)))
                differences.Add("DR" + name);
        }
        // Dropping the two letters "DR" gives the table name: DRTint needs Tint.txt.
        var orphans = Directory.GetFiles(RepoPaths.RowClasses, "DR*.cs")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(c => !File.Exists(Path.Combine(RepoPaths.DataTables, c![2..] + ".txt")))
            .ToList();
        // Runs before the assertions so that a mismatch still removes the temporary folder, and is
        // skipped in write mode, where output is the committed folder.
        if (!write) Directory.Delete(output, recursive: true);
        Assert.Empty(differences);
        Assert.Empty(orphans);
    }
}
