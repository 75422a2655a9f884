/*
 * Checks that colour cells keep their values from a text table to typed row objects, and that an
 * out-of-range part stops the conversion. Each test writes its own Tint table into a throwaway
 * workspace and calls the tools in process through Run. The first test needs both commands,
 * because Compile turns the source written by txt2code into the row type that the text and the
 * binary parse share.
 */
using System.Reflection;
using GameEditor;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Tools.Tests.Pipeline;
using Zund.Engine;
using Zund.Framework;

namespace Tools.Tests;

/// <summary>
/// A table with colour columns through the command line's txt2bytes and txt2code, then the generated row class,
/// compiled, through the data-table service from both the text and the binary file.
/// </summary>
public sealed class Color32TableTests
{
    /// <summary>
    /// Takes new writers on each call, so the error text shown by a failed assertion belongs to
    /// that one command.
    /// </summary>
    private static (int Code, string Out, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = new ToolCommandLine(output, error, FixedClock.Generation).Run(args);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_color32_table_reads_the_same_values_from_text_and_bytes_through_its_generated_row_class()
    {
        using var workspace = new Workspace(withLuaTemplate: false);
        workspace.CopyCodeTemplate();
        // The two colour columns spell their type in different ways, and the second row puts
        // spaces and a plus sign into its parts: " 200 ,210,+220,128" has to read as 200, 210,
        // 220, 128.
        workspace.WriteAssetTable("Tint", "#\tId\tName\tColor\tShade", "#\tint\tstring\tcolor32\tTranzelEngine.Color32",
            "\t1\tember\t255,64,0,255\t0,0,0,0", "\t2\tmist\t 200 ,210,+220,128,99\t1,2,3,4");

        var bytes = Run(workspace.ProjectFolder, "txt2bytes");
        var code = Run(workspace.ProjectFolder, "txt2code");
        // Both exit codes are checked before any output is opened, so a failed command shows its
        // own error text and not a missing file.
        Assert.True(bytes.Code == ToolCommandLine.Success, bytes.Error);
        Assert.True(code.Code == ToolCommandLine.Success, code.Error);

        var source = Path.Combine(workspace.ProjectFolder, DataTableGenerator.CodePath, "DRTint.cs");
        var rowType = Compile(File.ReadAllText(source)).GetType("ZUND.DRTint", throwOnError: true)!;
        var service = new DataTableService();
        var fromText = service.CreateDataTable(rowType, "text");
        fromText.ParseText("Tint.txt", File.ReadAllText(Path.Combine(workspace.AssetTables, "Tint.txt")), null);
        var fromBytes = service.CreateDataTable(rowType, "bytes");
        fromBytes.ParseBytes("Tint.bytes", File.ReadAllBytes(Path.Combine(workspace.AssetTables, "Tint.bytes")), null);

        object?[][] expected =
        [
            [1, "ember", new Color32(255, 64, 0, 255), new Color32(0, 0, 0, 0)],
            [2, "mist", new Color32(200, 210, 220, 128), new Color32(1, 2, 3, 4)],
        ];
        // The row type exists only at run time, so its properties are read by reflection. The
        // nested arrays compare element by element, which also fixes the row order.
        foreach (var table in new[] { fromText, fromBytes })
            Assert.Equal(expected, table.GetAllRowObjects().Select(row => new[] { "Id", "Name", "Color", "Shade" }
                .Select(p => rowType.GetProperty(p)!.GetValue(row)).ToArray()).ToArray());
    }

    [Fact]
    public void A_color32_part_of_256_fails_the_table_naming_row_and_column_and_leaves_no_file()
    {
        using var workspace = new Workspace(withLuaTemplate: false);
        // 256 is one more than a byte holds. The expected RowColumn 2 counts from zero: the
        // leading # column is 0, Id is 1 and Color is 2.
        workspace.WriteAssetTable("Tint", "#\tId\tColor", "#\tint\tcolor32", "\t1\t1,2,3,4", "\t2\t255,256,0,1");

        var (code, _, error) = Run(workspace.ProjectFolder, "txt2bytes");

        Assert.Equal(ToolCommandLine.Failure, code);
        Assert.Contains("RawRow='5' RowColumn='2' Name='Color' Type='Color32' RawValue='255,256,0,1'", error);
        Assert.False(File.Exists(Path.Combine(workspace.AssetTables, "Tint.bytes")));
    }

    /// <summary>Compiles one generated row class against the assemblies the client's row classes use.</summary>
    private static Assembly Compile(string source)
    {
        // The runtime gives its assembly paths as one string joined by the path separator.
        // Distinct drops paths that the three added types bring in a second time.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = platform
            .Concat(new[] { typeof(TableRow), typeof(Color32), typeof(ZUND.DataTableExtension) }.Select(t => t.Assembly.Location))
            .Distinct()
            .Select(path => MetadataReference.CreateFromFile(path));
        var compilation = CSharpCompilation.Create("GeneratedRows", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        // ToArray returns the whole image wherever the stream position is, so no rewind is needed
        // after Emit.
        return Assembly.Load(image.ToArray());
    }
}
