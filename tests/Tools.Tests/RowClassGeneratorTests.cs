/*
 * Checks the C# source generated for row classes. Most tests build a table called Sample and call
 * the static methods of DataTableGenerator on its processor, comparing the returned text for
 * properties, parser and property array. The last three go through GenerateCodeFile, which fills a
 * template and writes the file. They separate two kinds of failure: an error during generation is
 * logged and removes the output, while a missing template is thrown to the caller.
 */
using System.Text;
using GameEditor;
using Zund.Engine;

namespace Tools.Tests;

public sealed class RowClassGeneratorTests : IDisposable
{
    private readonly TableFiles _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// The Id column is added in front of the given columns, so a call without arguments still
    /// gives a valid table.
    /// </summary>
    private DataTableProcessor Table(params (string Name, string Type)[] columns)
    {
        _files.WriteTable("Sample", new[] { ("Id", "int") }.Concat(columns).ToArray());
        // The tests that use this helper call static methods on the processor and write no code
        // file, so an empty template name is enough.
        return new DataTableGenerator(_files.ProjectFolder, _files.ProjectFolder, "", FixedClock.Generation).CreateDataTableProcessor("Sample");
    }

    /// <summary>
    /// Flattens the groups into one line to compare, as in "Hp_:int[2=Hp_2]": stem, keyword of the
    /// group, then each index with its full column name.
    /// </summary>
    private static string Groups(DataTableProcessor processor) => string.Join(" ", DataTableGenerator.GetPropertyCollections(processor)
        .Select(g => g.Name + ":" + g.LanguageKeyword + "[" + string.Join(",", Enumerable.Range(0, g.ItemCount).Select(i => g.GetItem(i).Key + "=" + g.GetItem(i).Value)) + "]"));

    /// <summary>
    /// Only digits at the end of a name count, so Day1Rewards forms no group and Ratio stays out of
    /// the group of Ratio2. Skill01 and Skill1 both give index 1 and are both kept. A group takes
    /// its keyword from its first column, so Level stays int although Level2 is a string, and
    /// comment columns are left out.
    /// </summary>
    [Theory]
    [InlineData("MonsterNum:int MonsterNum1:int MonsterNum2:int MonsterNum3:int", "MonsterNum:int[1=MonsterNum1,2=MonsterNum2,3=MonsterNum3]")]
    [InlineData("Skill01:int Skill1:int", "Skill:int[1=Skill01,1=Skill1]")]
    [InlineData("Hp_2:int", "Hp_:int[2=Hp_2]")]
    [InlineData("Level1:int Level2:string", "Level:int[1=Level1,2=Level2]")]
    [InlineData("Day1Rewards:string Day2Rewards:string", "")]
    [InlineData("Prop1:string Number1:int Prop2:string Number2:int", "Prop:string[1=Prop1,2=Prop2] Number:int[1=Number1,2=Number2]")]
    [InlineData("Ratio:int Ratio2:int Ratio3:int", "Ratio:int[2=Ratio2,3=Ratio3]")]
    [InlineData("Note1:comment Hp1:int", "Hp:int[1=Hp1]")]
    public void Digit_suffixed_columns_group_by_their_stem_in_order_of_first_occurrence(string columns, string groups)
    {
        var processor = Table(columns.Split(' ').Select(c => (c.Split(':')[0], c.Split(':')[1])).ToArray());
        Assert.Equal(groups, Groups(processor));
    }

    [Fact]
    public void A_table_of_marker_and_id_only_reads_the_id_and_builds_no_array()
    {
        var processor = Table();
        // The Id gets no generated property; the parser assigns it to m_Id.
        Assert.Equal("", DataTableGenerator.GenerateDataTableProperties(processor));
        var parser = DataTableGenerator.GenerateDataTableParser(processor);
        // The closing brace right after the Id shows that nothing more is read from the text row;
        // the Skip passes over the marker cell.
        Assert.Contains("cells.Skip();" + Environment.NewLine + "                m_Id = cells.Read<int>();" + Environment.NewLine + "            }", parser);
        Assert.Contains("m_Id = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);" + Environment.NewLine + "                }", parser);
        // The method is still generated, with an empty body, when there are no groups to build.
        Assert.Equal("        private void GeneratePropertyArray()" + Environment.NewLine + "        {" + Environment.NewLine + "        }",
            DataTableGenerator.GenerateDataTablePropertyArray(processor));
    }

    [Fact]
    public void Columns_read_by_their_type_with_qualified_names()
    {
        // Covers types read by a plain call and types that need a helper, as well as a column
        // whose name collides with a member of object.
        var processor = Table(("Pos", "Vector3"), ("Mask", "uint"), ("Big", "long"), ("Rate", "double"), ("On", "bool"), ("At", "datetime"), ("GetType", "int"), ("Tint", "Color"), ("Flag", "color32"));
        var properties = DataTableGenerator.GenerateDataTableProperties(processor);
        var parser = DataTableGenerator.GenerateDataTableParser(processor);

        // The global:: prefix makes the name resolve from the root, so a column or namespace with
        // the same name cannot hide the type.
        Assert.Contains("public global::System.Numerics.Vector3 Pos", properties);
        Assert.Contains("public global::System.DateTime At", properties);
        Assert.Contains("public new int GetType", properties); // hides object.GetType(), which the runtime keeps
        // From text, Vector3 and the colour types go through a string and a Parse helper, while
        // uint, bool and DateTime are read directly with Read.
        Assert.Contains("Pos = global::ZUND.DataTableExtension.ParseVector3(cells.ReadString());", parser);
        Assert.Contains("Pos = global::ZUND.BinaryReaderExtension.ReadVector3(binaryReader);", parser);
        Assert.Contains("public global::Zund.Engine.Color Tint", properties);
        Assert.Contains("Tint = global::ZUND.DataTableExtension.ParseColor(cells.ReadString());", parser);
        Assert.Contains("Tint = global::ZUND.BinaryReaderExtension.ReadColor(binaryReader);", parser);
        Assert.Contains("public global::Zund.Engine.Color32 Flag", properties);
        Assert.Contains("Flag = global::ZUND.DataTableExtension.ParseColor32(cells.ReadString());", parser);
        Assert.Contains("Flag = global::ZUND.BinaryReaderExtension.ReadColor32(binaryReader);", parser);
        Assert.Contains("Mask = cells.Read<uint>();", parser);
        // The reader must mirror the encoding of the data file: uint and long are stored in
        // seven-bit groups, whereas double below has a fixed width and uses BinaryReader itself.
        Assert.Contains("Mask = global::ZUND.BinaryReaderExtension.Read7BitEncodedUInt32(binaryReader);", parser);
        Assert.Contains("Big = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt64(binaryReader);", parser);
        Assert.Contains("Rate = binaryReader.ReadDouble();", parser);
        Assert.Contains("On = cells.Read<bool>();", parser);
        Assert.Contains("At = cells.Read<global::System.DateTime>();", parser);
        Assert.Contains("At = global::ZUND.BinaryReaderExtension.ReadDateTime(binaryReader);", parser);
        // The empty first entry stands for the marker column, so an index in this array equals the
        // raw column number.
        Assert.Contains("s_ColumnNames = { \"\", \"Id\", \"Pos\", \"Mask\", \"Big\", \"Rate\", \"On\", \"At\", \"GetType\", \"Tint\", \"Flag\" };", parser);
    }

    [Fact]
    public void Every_placeholder_is_replaced_everywhere_and_the_namespace_is_ZUND()
    {
        var template = Path.Combine(_files.ProjectFolder, "Template.txt");
        // The class name occurs twice to show that repeated placeholders are filled in as well;
        // __KEEP__ is unknown to the generator and must stay as it is.
        File.WriteAllText(template, "__DATA_TABLE_NAME_SPACE__.__DATA_TABLE_CLASS_NAME__ __DATA_TABLE_CLASS_NAME__ at __DATA_TABLE_CREATE_TIME__ / __DATA_TABLE_COMMENT__ / __DATA_TABLE_ID_COMMENT__ / __KEEP__");
        _files.WriteTable("Sample", new[] { ("Id", "int") });
        // The 89 milliseconds show that the time is padded to three digits, as .089.
        var generator = new DataTableGenerator(_files.ProjectFolder, _files.ProjectFolder, template,
            new FixedClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero)));
        generator.GenerateCodeFile(generator.CreateDataTableProcessor("Sample"), "Sample");

        var bytes = File.ReadAllBytes(generator.GetCodeFileName("Sample"));
        // The file starts with the UTF-8 byte order mark. The decoding below skips these three
        // bytes, since GetString would keep them as a character.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        // The table and Id comments come from the header rows that TableFiles writes; the
        // generator adds the surrounding Chinese text and full stops.
        Assert.Equal("ZUND.DRSample DRSample at 2026-03-04 05:06:07.089 / Sample table。 / 获取note of Id。 / __KEEP__", Encoding.UTF8.GetString(bytes[3..]));
    }

    [Fact]
    public void A_failing_generation_logs_and_deletes_the_output_even_an_older_file()
    {
        var template = Path.Combine(_files.ProjectFolder, "Template.txt");
        // This single placeholder is enough to make the generator work out the column groups,
        // which is where the bad name matters.
        File.WriteAllText(template, "__DATA_TABLE_PROPERTY_ARRAY__");
        // The suffix 99999999999 is greater than 2147483647, the largest int, so it cannot become
        // a group index and generation fails.
        _files.WriteTable("Sample", new[] { ("Id", "int"), ("Skill99999999999", "int") });
        var generator = new DataTableGenerator(_files.ProjectFolder, _files.ProjectFolder, template, FixedClock.Generation);
        var output = generator.GetCodeFileName("Sample");
        File.WriteAllText(output, "older");
        var errors = new List<string>();
        void Capture(LogLevel level, string message)
        {
            // The full output path in the filter ties the captured errors to this test's own file.
            if (level == LogLevel.Error && message.Contains(output)) lock (errors) errors.Add(message);
        }
        Log.Written += Capture;
        try
        {
            generator.GenerateCodeFile(generator.CreateDataTableProcessor("Sample"), "Sample");
        }
        finally
        {
            Log.Written -= Capture;
        }
        Assert.False(File.Exists(output));
        // Single fails on no error as well as on several, and returns the one message for the
        // check of its start.
        Assert.StartsWith($"Generate code file '{output}' failure, exception is '", Assert.Single(errors));
    }

    [Fact]
    public void Without_a_readable_template_generation_is_refused()
    {
        _files.WriteTable("Sample", new[] { ("Id", "int") });
        // The missing template is accepted here, outside the Throws; the refusal comes only when a
        // code file is asked for.
        var generator = new DataTableGenerator(_files.ProjectFolder, _files.ProjectFolder, Path.Combine(_files.ProjectFolder, "none.txt"), FixedClock.Generation);
        var e = Assert.Throws<Zund.Framework.FrameworkException>(() => generator.GenerateCodeFile(generator.CreateDataTableProcessor("Sample"), "Sample"));
        Assert.Equal("You must set code template first.", e.Message);
    }
}
