/*
 * Writes a table from the game's text file to a binary file, parses both forms into rows of the
 * same class, and compares the rows as strings. Describe turns each row into its public property
 * values in the invariant culture, so a mismatch shows the property that differs.
 */
using System.Reflection;
using GameEditor;
using Zund.Framework;
using ZUND;

namespace Tools.Tests;

/// <summary>The binary form the tools write parses to the same rows as the text form the game loads.</summary>
public sealed class TextBinaryRoundTripTests
{
    /// <summary>
    /// The three classes differ in shape: Music has a comment column, Sound has none, and
    /// BountyMission has a property array.
    /// </summary>
    [Theory]
    [InlineData(typeof(DRMusic))]
    [InlineData(typeof(DRSound))]
    [InlineData(typeof(DRBountyMission))]
    public void Text_to_binary_to_rows_equals_the_text_rows(Type rowType)
    {
        // Drops the DR prefix, so DRMusic gives the table name Music.
        var name = rowType.Name[2..];
        var processor = new DataTableGenerator(RepoPaths.Game, "", "", FixedClock.Generation).CreateDataTableProcessor(name);
        var folder = Directory.CreateTempSubdirectory("bytes").FullName;
        var bytesPath = Path.Combine(folder, name + ".bytes");
        Assert.True(processor.GenerateDataFile(bytesPath));
        // The bytes have to be in memory before the temporary folder is deleted on the next line.
        var bytes = File.ReadAllBytes(bytesPath);
        Directory.Delete(folder, recursive: true);

        var service = new DataTableService();
        var fromText = service.CreateDataTable(rowType, "text");
        fromText.ParseText(name + ".txt", File.ReadAllText(Path.Combine(RepoPaths.DataTables, name + ".txt")), null);
        var fromBytes = service.CreateDataTable(rowType, "bytes");
        fromBytes.ParseBytes(name + ".bytes", bytes, null);

        // Two empty tables would also compare equal, so the text form must have given rows.
        Assert.True(fromText.Count > 0);
        Assert.Equal(Describe(fromText), Describe(fromBytes));
    }

    /// <summary>Every row as its public values, the property-array accessors included.</summary>
    private static string[] Describe(RowTable table) => table.GetAllRowObjects()
        .Select(row => string.Join("|", row.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Select(p => p.Name + "=" + Convert.ToString(p.GetValue(row), System.Globalization.CultureInfo.InvariantCulture))))
        .ToArray();
}
