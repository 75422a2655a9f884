/*
 * Runs a workbook through the complete table pipeline and lets a real Lua interpreter judge the
 * result. Python writes the .xlsx into the branch's Excel folder, then three command-line verbs
 * run in turn, each consuming the files the previous one left in the workspace. The final Lua
 * script loads the generated module, compares its cells with the expected values and prints a
 * compact summary that the test checks as one string.
 */
using System.Text;
using GameEditor;

namespace Tools.Tests.Pipeline;

/// <summary>
/// A workbook written by openpyxl (an independent writer) through sheets2csv, csv2txt and txt2lua, the module read
/// back by the system's lua5.4.
/// </summary>
public sealed class SpreadsheetRoundTripTests
{
    // Python source: the cells the designers type, quotes, backslash sequences and long-bracket closers included.
    private const string Workbook = """
        import sys, datetime, openpyxl
        wb = openpyxl.Workbook()
        ws = wb.active
        ws.title = "item_pet"
        for row in [
            ["#", "pet table", None, None, None],
            ["#", "id", "name", "note", "born"],
            ["#", "int", "string", "string", "datetime"],
            ["#", "key", "name", "note", "born"],
            [None, 1001, 'say "hi" now', "line\\nbreak", datetime.datetime(2026, 1, 2, 3, 4, 5, 678000)],
            [None, 1002, "]] and [[", 'a"},{99,"b', datetime.datetime(2026, 1, 2)],
            [None, 1003, '宠物 "二"', "end\\", datetime.datetime(2026, 1, 2, 3, 4, 5)],
        ]:
            ws.append(row)
        wb.save(sys.argv[1])
        """;

    [Fact]
    public void An_openpyxl_workbook_with_quotes_backslashes_and_brackets_loads_in_lua54_with_every_row()
    {
        using var workspace = new Workspace();
        var xlsx = Path.Combine(workspace.Const.ExcelDir(Workspace.Branch), "item_pet.xlsx");
        // With -c, Python puts the arguments after the script into sys.argv from index 1, so the
        // script saves to this path.
        ExternalTool.Run(PythonWithOpenpyxl(), "-c", Workbook, xlsx);

        // The order matters, since each verb reads its predecessor's output. The verb goes into
        // the failure message to show which stage broke.
        foreach (var verb in new[] { "sheets2csv", "csv2txt", "txt2lua" })
        {
            var output = new StringWriter();
            var error = new StringWriter();
            var code = new ToolCommandLine(output, error, FixedClock.Generation).Run([workspace.ProjectFolder, verb, Workspace.Branch]);
            Assert.True(code == ToolCommandLine.Success, verb + ": " + output + error);
        }

        // The text tables strip double quotes at both ends of a cell (their quoting rule), so the last name loses one.
        string[] names = ["say \"hi\" now", "]] and [[", "宠物 \"二"];
        // The Python cell holds a backslash followed by n, and Lua is expected to hold a real line
        // break; the lone backslash ending the third note stays as it is.
        string[] notes = ["line\nbreak", "a\"},{99,\"b", "end\\"];
        // Fractions of a second appear only when present, and a midnight value is reduced to its
        // date.
        string[] born = ["2026-01-02 03:04:05.678", "2026-01-02", "2026-01-02 03:04:05"];
        // Forward slashes keep a Windows path from being read as escape sequences inside the Lua
        // string literal.
        var module = workspace.LuaPath("ItemPet").Replace('\\', '/');
        // Expected cells travel as hex of their UTF-8 bytes, so quotes, brackets and line breaks
        // need no Lua escaping: "]]" is sent as 5D5D. In each printed row the first "=" is the
        // _map lookup and the next three are name, note and born.
        var output2 = Encoding.UTF8.GetString(ExternalTool.Run("lua5.4", "-e", $$"""
            local T = dofile("{{module}}")
            local function text(hex) return (hex:gsub("..", function(h) return string.char(tonumber(h, 16)) end)) end
            local want = { {{string.Join(", ", names.Zip(notes, born).Select(r => "{" + string.Join(", ", new[] { r.First, r.Second, r.Third }.Select(v => "text(\"" + Convert.ToHexString(Encoding.UTF8.GetBytes(v)) + "\")")) + "}"))}} }
            -- Per row: its id, then for each cell "=" when it reads as typed, else the text Lua holds.
            local rows = {}
            for k, row in ipairs(T._array) do
              local line = { tostring(row[T._key.Id]), T._map[row[T._key.Id]] == row and "=" or "not in _map" }
              for c, key in ipairs({ T._key.Name, T._key.Note, T._key.Born }) do
                line[#line + 1] = row[key] == want[k][c] and "=" or row[key]
              end
              rows[#rows + 1] = table.concat(line, " ")
            end
            io.write(#T._array, "|", table.concat(rows, "|"))
            """));

        Assert.Equal("3|1001 = = = =|1002 = = = =|1003 = = = =", output2);
    }

    // The python3 on the PATH may be another install than the system's, where Debian's python3-openpyxl lives.
    private static string PythonWithOpenpyxl()
    {
        foreach (var python in new[] { "python3", "/usr/bin/python3" })
        {
            // A missing program raises Win32Exception and a failed import gives a non-zero exit,
            // which Run reports as InvalidOperationException; both lead to the next candidate. A
            // timeout is not caught and ends the test.
            try
            {
                ExternalTool.Run(python, "-c", "import openpyxl");
                return python;
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
        throw new InvalidOperationException("This test writes its workbook with openpyxl: install it (Debian: apt-get install python3-openpyxl).");
    }
}
