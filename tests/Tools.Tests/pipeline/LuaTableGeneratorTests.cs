/*
 * Turns text tables into Lua modules with Txt2Lua and loads them again, mostly through
 * LoadedModule, where the module is the global T. A module has a name field for its string
 * columns, _key with the position of each column, _array with the rows and _map from id to row. A
 * cell that would break the module is logged and leaves no file, not even an older one, while a
 * bad name or a missing input raises. The last test calls the generator methods directly to pin
 * their exact text.
 */
using System.Text;
using GameEditor;
using Zund.Engine;
using Zund.Framework;

namespace Tools.Tests.Pipeline;

public sealed class LuaTableGeneratorTests
{
    /// <summary>
    /// Column 0 holds the row mark and column 2 is a comment column; neither reaches Lua. Positions
    /// therefore differ: Note is raw column 8 in error messages but 7 in _key.
    /// </summary>
    private const string Names = "#\tId\t\tName\tHp\tSpeed\tAlive\tPos\tNote\tEmpty";
    private const string Types = "#\tint\tcomment\tstring\tint\tfloat\tbool\tVector3\tstring\tstring";

    /// <summary>
    /// Builds one data row to match Names and Types: an empty first cell, the id, a memo for the
    /// comment column, the values, and an empty last cell. The defaults are valid, so a test states
    /// just the cell it is about.
    /// </summary>
    private static string Row(string id, string hp = "300", string speed = "1.5", string alive = "True", string pos = "1,2,3", string note = "n", string name = "Slime") =>
        string.Join("\t", "", id, "memo", name, hp, speed, alive, pos, note, "");

    private static string WritePet(Workspace workspace, params string[] content) => workspace.WriteTxt("Pet", Names, Types, content);

    [Fact]
    public void The_module_loads_in_Lua_with_names_keys_rows_and_map()
    {
        using var workspace = new Workspace();
        // The note holds a backslash and an n, not a line break; Lua turns it into one on loading.
        // The # row between the two data rows must be skipped without leaving a gap in the array.
        WritePet(workspace,
            Row("1001", note: "line\\nbreak"),
            "#\tmid-content comment\t\t\t\t\t\t\t\t",
            Row("1002", hp: "-5", speed: "1E5", alive: "false", pos: "0, 0.5 ,-1", note: "C:/", name: "Bat"));

        workspace.Convert().Txt2Lua(Workspace.Branch, "pet");

        using var module = new LoadedModule(workspace.LuaPath("Pet"));
        // The fields of string columns hold their own name.
        Assert.Equal("Id|Name|Note", module.Eval("T.Id .. '|' .. T.Name .. '|' .. T.Note"));
        Assert.Equal("1 2 3 4 5 6 7 8", module.Eval("table.concat({T._key.Id, T._key.Name, T._key.Hp, T._key.Speed, T._key.Alive, T._key.Pos, T._key.Note, T._key.Empty}, ' ')"));
        // Two rows of eight cells: the comment row and comment column are gone, and the empty last
        // cell still counts.
        Assert.Equal("2 8", module.Eval("#T._array .. ' ' .. #T._array[1]"));
        Assert.Equal("1001|Slime|300|1.5|true|1,2,3", module.Eval("table.concat({T._array[1][1], T._array[1][2], T._array[1][3], T._array[1][4], tostring(T._array[1][5]), T._array[1][6]}, '|')"));
        // A Vector3 has no Lua number or boolean form, so it is written as a string, as is the
        // empty cell.
        Assert.Equal("integer integer float boolean string string", module.Eval("math.type(T._array[1][1]) .. ' ' .. math.type(T._array[1][3]) .. ' ' .. math.type(T._array[1][4]) .. ' ' .. type(T._array[1][5]) .. ' ' .. type(T._array[1][6]) .. ' ' .. type(T._array[1][8])"));
        Assert.Equal("true", module.Eval("T._array[1][T._key.Note] == 'line\\nbreak' and T._array[1][T._key.Empty] == ''"));
        // 1E5 stays a float in Lua and is therefore printed as 100000.0; the blanks inside the
        // vector cell are kept.
        Assert.Equal("-5|100000.0|false|0, 0.5 ,-1", module.Eval("table.concat({T._array[2][3], T._array[2][4], tostring(T._array[2][5]), T._array[2][6]}, '|')"));
        Assert.Equal("true", module.Eval("T._array[2][T._key.Note] == 'C:/' and T._array[2][T._key.Name] == 'Bat'"));
        // Lua compares tables by identity, so this shows that the map refers to the rows of the
        // array and does not hold copies.
        Assert.Equal("true", module.Eval("T._map[1001] == T._array[1] and T._map[1002] == T._array[2]"));

        var text = File.ReadAllText(workspace.LuaPath("Pet"));
        Assert.Contains("---@class DRPet\r\nlocal Pet = {}\r\n", text);
        Assert.Contains("\n  [1002]=Pet._array[2],\n", text);
        Assert.Contains("1e5,", text);
        // The time comes from the fixed clock, which keeps the module text the same from run to
        // run.
        Assert.Contains("generated 2026-12-25 00:00:00.000", text);
        Assert.EndsWith("return Pet\r\n\n", text);
    }

    [Fact]
    public void The_module_has_no_byte_order_mark_and_a_rerun_replaces_it_whole()
    {
        using var workspace = new Workspace();
        WritePet(workspace, Row("1"));
        // The old file is far longer than the module, so a write that did not cut it off would
        // leave x characters at the end.
        File.WriteAllText(workspace.LuaPath("Pet"), new string('x', 100_000));

        workspace.Convert().Txt2Lua(Workspace.Branch, "pet");
        var first = File.ReadAllBytes(workspace.LuaPath("Pet"));
        workspace.Convert().Txt2Lua(Workspace.Branch, "pet");

        // The first byte is the dash of a Lua comment, which rules out a byte order mark before
        // it.
        Assert.Equal((byte)'-', first[0]);
        Assert.DoesNotContain((byte)'x', first.Where((b, i) => i > first.Length - 10));
        Assert.Equal(first, File.ReadAllBytes(workspace.LuaPath("Pet")));
    }

    [Fact]
    public void Cells_without_a_Lua_literal_are_strings_of_their_text()
    {
        using var workspace = new Workspace();
        // The Path cell already contains the escapes \", \\ and \t. They are kept as written, and
        // Lua reads them as a quote, one backslash and a tab.
        workspace.WriteTxt("Cue", "#\tId\tAt\tKey\tTint\tArea\tTurn\tPath",
            "#\tint\tdatetime\tchar\tcolor32\tRect\tQuaternion\tstring",
            "\t1\t2026-01-02 03:04:05\tk\t255,0,0,128\t0,0,2,1\t0,0,0,1\tkept \\\" and \\\\ and \\t");

        workspace.Convert().Txt2Lua(Workspace.Branch, "cue");

        using var module = new LoadedModule(workspace.LuaPath("Cue"));
        // Cells 2 to 6 are joined, from At to Turn; their types have no Lua literal, so the text
        // must come back unchanged.
        Assert.Equal("2026-01-02 03:04:05|k|255,0,0,128|0,0,2,1|0,0,0,1", module.Eval("table.concat(T._map[1], '|', 2, 6)"));
        Assert.Equal("true", module.Eval("T._map[1][T._key.Path] == 'kept \" and \\\\ and \\t'"));
        Assert.Contains("{1,\"2026-01-02 03:04:05\",\"k\",\"255,0,0,128\",\"0,0,2,1\",\"0,0,0,1\",\"kept \\\" and \\\\ and \\t\",}",
            File.ReadAllText(workspace.LuaPath("Cue")));
    }

    // Each cell, as the text table holds it, and the Lua string it must read as.
    public static TheoryData<string, string> CellsThatEndTheLiteral => new()
    {
        { "宠物 \"二", "宠物 \"二" },
        { "a\"},{99,\"b", "a\"},{99,\"b" },
        { "say \"hi\" now", "say \"hi\" now" },
        { "end\\", "end\\" },
        { "kept\\\" and \\\\\" and \\n", "kept\" and \\\" and \n" },
        { "]] and [[ and --", "]] and [[ and --" },
    };

    /// <summary>
    /// A bare quote must be escaped, or the cell a"},{99,"b would close its string and add a row
    /// 99. An escaped quote stays as it is, but in \\" the two backslashes form a pair and the
    /// quote after them is bare. A single backslash at the end must be doubled, or it would escape
    /// the closing quote.
    /// </summary>
    [Theory]
    [MemberData(nameof(CellsThatEndTheLiteral))]
    public void A_string_cell_cannot_end_its_literal_or_add_rows_and_lua54_reads_it_back(string note, string expected)
    {
        using var workspace = new Workspace();
        // The second, plain row shows that the first one did not swallow or add anything: the
        // count must stay at two.
        WritePet(workspace, Row("7", note: note), Row("8", note: "n"));

        workspace.Convert().Txt2Lua(Workspace.Branch, "pet");

        // The independent reader: the system's lua5.4, given the cell's expected text as hex so no quoting is shared.
        var hex = Convert.ToHexString(Encoding.UTF8.GetBytes(expected));
        // The script lists the ids with a ! after one whose map entry is not the same row, and
        // turns each pair of hex digits back into a byte before comparing the note.
        var output = Encoding.UTF8.GetString(ExternalTool.Run("lua5.4", "-e", $$"""
            local T = dofile("{{workspace.LuaPath("Pet").Replace('\\', '/')}}")
            local ids = {}
            for k, row in ipairs(T._array) do ids[#ids + 1] = row[T._key.Id] .. (T._map[row[T._key.Id]] == row and "" or "!") end
            local want = ("{{hex}}"):gsub("..", function(h) return string.char(tonumber(h, 16)) end)
            io.write(#T._array, " ", table.concat(ids, ","), " ", tostring(T._map[7][T._key.Note] == want))
            """));
        Assert.Equal("2 7,8 true", output);
    }

    [Theory]
    [InlineData("C:\\dir\\x", "invalid escape sequence")]
    public void A_string_cell_that_breaks_the_module_fails_the_table_with_its_row_column_and_Lua_message(string note, string luaMessage)
    {
        using var workspace = new Workspace();
        WritePet(workspace, Row("7"), Row("8", note: note));
        // An older module is put in place to show that a failure removes it, so that no outdated
        // table is loaded by mistake.
        File.WriteAllText(workspace.LuaPath("Pet"), "-- an older module");
        using var log = new LogCapture();

        workspace.Convert().Txt2Lua(Workspace.Branch, "pet");

        var error = Assert.Single(log.At(LogLevel.Error));
        // The second row is raw row 5 after four header rows, and the raw column counts the
        // comment column too.
        Assert.StartsWith($"Generate code file '{workspace.LuaPath("Pet")}' failure, exception is 'Data table 'Pet' raw row '5' raw column '8' Name='Note' Type='string' RawValue='{note}' does not compile in Lua: Pet.lua.txt:", error);
        Assert.Contains(luaMessage, error);
        Assert.False(File.Exists(workspace.LuaPath("Pet")));
    }

    /// <summary>
    /// Some of these would pass a looser check: Lua has no unary plus for +5, 99999999999 fits a
    /// Lua integer but not an int, and 1,000 would become two values and shift the cells after it.
    /// A vector needs its three parts although it is written as a string.
    /// </summary>
    [Theory]
    [InlineData("x", "300", "1.5", "True", "1,2,3", "Id", "int", "x")]
    [InlineData("1", "", "1.5", "True", "1,2,3", "Hp", "int", "")]
    [InlineData("1", "abc", "1.5", "True", "1,2,3", "Hp", "int", "abc")]
    [InlineData("1", "+5", "1.5", "True", "1,2,3", "Hp", "int", "+5")]
    [InlineData("1", "99999999999", "1.5", "True", "1,2,3", "Hp", "int", "99999999999")]
    [InlineData("1", "300", "1,000", "True", "1,2,3", "Speed", "float", "1,000")]
    [InlineData("1", "300", "", "True", "1,2,3", "Speed", "float", "")]
    [InlineData("1", "300", "1.5", "yes", "1,2,3", "Alive", "bool", "yes")]
    [InlineData("1", "300", "1.5", "True", "1,2", "Pos", "Vector3", "1,2")]
    public void A_cell_that_Lua_would_not_read_as_its_type_fails_the_module_with_its_row_and_column(
        string id, string hp, string speed, string alive, string pos, string name, string type, string value)
    {
        using var workspace = new Workspace();
        // The first row is valid, so the error must point to the second one, raw row 5.
        WritePet(workspace, Row("7"), Row(id, hp, speed, alive, pos));
        File.WriteAllText(workspace.LuaPath("Pet"), "-- an older module");
        using var log = new LogCapture();

        workspace.Convert().Txt2Lua(Workspace.Branch, "pet");

        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.StartsWith($"Generate code file '{workspace.LuaPath("Pet")}' failure, exception is '", error);
        // The column number differs between the cases, so it is left open here and the column is
        // identified by its name below.
        Assert.Contains($"raw row '5' raw column '", error);
        Assert.Contains($"Name='{name}' Type='{type}' RawValue='{value}'", error);
        Assert.False(File.Exists(workspace.LuaPath("Pet")));
    }

    [Fact]
    public void A_column_name_that_fails_the_name_check_raises_after_the_warning()
    {
        using var workspace = new Workspace();
        workspace.WriteTxt("Pet", "#\tId\thp", "#\tint\tint", "\t1\t2");
        using var log = new LogCapture();

        // A bad column name raises to the caller, unlike a bad cell, which is logged; hp fails the
        // check where Hp passes elsewhere.
        var e = Assert.Throws<FrameworkException>(() => workspace.Convert().Txt2Lua(Workspace.Branch, "pet"));

        Assert.Equal("Check raw data failure. dataTableName='Pet'", e.Message);
        Assert.Equal("Check raw data failure. DataTableName='Pet' Name='hp'", Assert.Single(log.At(LogLevel.Warning)));
        Assert.False(File.Exists(workspace.LuaPath("Pet")));
    }

    [Theory]
    [InlineData("item-pet", "Data table name 'Item-pet' is not a valid Lua name.")]
    [InlineData("2nd_table", "Data table name '2ndTable' is not a valid Lua name.")]
    public void A_table_name_that_is_no_Lua_name_is_refused(string name, string message)
    {
        using var workspace = new Workspace();
        // No text table was written, so the message shows that the name is refused before a
        // missing file is reported. The message has the converted name: 2nd_table becomes
        // 2ndTable, which still starts with a digit.
        Assert.Equal(message, Assert.Throws<FrameworkException>(() => workspace.Convert().Txt2Lua(Workspace.Branch, name)).Message);
    }

    [Fact]
    public void A_missing_template_or_text_table_raises()
    {
        // The workspace lacks the template throughout. With a table present the missing template
        // is reported; with the table absent too, the missing table is what raises.
        using var workspace = new Workspace(withLuaTemplate: false);
        WritePet(workspace, Row("1"));
        using var log = new LogCapture();

        Assert.Equal("You must set code template first.", Assert.Throws<FrameworkException>(() => workspace.Convert().Txt2Lua(Workspace.Branch, "pet")).Message);
        Assert.StartsWith("Set code template '", Assert.Single(log.At(LogLevel.Error)));
        var missing = Assert.Throws<FrameworkException>(() => workspace.Convert().Txt2Lua(Workspace.Branch, "absent"));
        Assert.EndsWith("Absent.txt' is not exist.", missing.Message);
    }

    [Fact]
    public void The_generator_texts_follow_the_column_order()
    {
        using var workspace = new Workspace();
        WritePet(workspace, Row("1"));
        // The generator is used without Txt2Lua, so the pieces are seen before the template
        // surrounds them.
        var generator = new LuaTableGenerator(workspace.Const, FixedClock.Generation);
        var processor = generator.CreateDataTableProcessor("Pet");
        var nl = Environment.NewLine;

        // Two lines are enough to show the column order; splitting removes the line breaks, so
        // they are added again before comparing.
        Assert.Equal($"Pet.Id = \"Id\"{nl}Pet.Name = \"Name\"{nl}", string.Concat(LuaTableGenerator.GenerateDbTableDataStructure(processor, "Pet").Split(nl).Take(2).Select(l => l + nl)));
        // Positions start at 1, as Lua arrays do, and skip the comment column.
        Assert.Equal($"Pet._key = {{{nl}  Id=1,Name=2,Hp=3,Speed=4,Alive=5,Pos=6,Note=7,Empty=8,{nl}}}{nl}", LuaTableGenerator.GenerateDbTableKeyTable(processor, "Pet"));
        Assert.Equal($"Pet._array = {{{nl}  {{1,\"Slime\",300,1.5,true,\"1,2,3\",\"n\",\"\",}},{nl}}}{nl}", LuaTableGenerator.GenerateDbTableArrayTable(processor, "Pet"));
        Assert.Equal($"Pet._map = {{{nl}  [1]=Pet._array[1],{nl}}}{nl}", LuaTableGenerator.GenerateDbTableMapTable(processor, "Pet"));
    }
}
