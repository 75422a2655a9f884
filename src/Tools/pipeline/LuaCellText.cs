using System.Text;
using System.Text.RegularExpressions;
using Zund.Framework;
using static System.FormattableString;

namespace GameEditor
{
    /// <summary>
    /// One cell as Lua source. Numbers and booleans are written bare and lower-cased, once they convert with their
    /// column type and read in Lua as the number or boolean they hold; a string cell, and a cell of a type that has no
    /// Lua literal (dates, characters, vectors, colours, rectangles, quaternions), is its text between double quotes.
    /// The designers' backslash sequences stay as they are (so \n is a line break in Lua); only what would end the
    /// literal early is escaped: a double quote that is not part of such a sequence, a lone backslash at the end
    /// (it would take the closing quote), and CR or LF. A cell that does not convert fails the table with its row
    /// and column.
    /// </summary>
    internal static class LuaCellText
    {
        private static readonly Regex s_LuaNumeral = new(@"^\s*-?([0-9]+\.?[0-9]*|\.[0-9]+)(e[+-]?[0-9]+)?\s*$", RegexOptions.CultureInvariant);

        /// <summary>The keywords whose cells are Lua numbers or booleans.</summary>
        private static readonly HashSet<string> s_BareKeywords = new(StringComparer.Ordinal)
        {
            "bool", "byte", "sbyte", "short", "ushort", "int", "uint", "long", "ulong", "float", "double", "decimal",
        };

        private static readonly BinaryWriter s_Discard = new(Stream.Null, new UTF8Encoding(false));

        public static string Format(DataTableProcessor dataTableProcessor, string dataTableName, int rawRow, int rawColumn)
        {
            var value = dataTableProcessor.GetValue(rawRow, rawColumn);
            var keyword = dataTableProcessor.GetLanguageKeyword(rawColumn)!;
            if (keyword == "string") return Quoted(value);

            var bare = s_BareKeywords.Contains(keyword);
            var text = bare ? value.ToLowerInvariant() : Quoted(value);
            if (!Converts(dataTableProcessor, keyword, value) || (bare && keyword != "bool" && !s_LuaNumeral.IsMatch(text)))
                throw new FrameworkException(Invariant(
                    $"Data table '{dataTableName}' {Cell(dataTableProcessor, rawRow, rawColumn)} is not a Lua {keyword} value."));
            return text;
        }

        /// <summary>The text as a double-quoted Lua string that ends where the generator closes it.</summary>
        public static string Quoted(string value)
        {
            var text = new StringBuilder(value.Length + 2).Append('"');
            for (var i = 0; i < value.Length; i++)
            {
                var c = value[i];
                if (c == '\\')
                {
                    if (i + 1 < value.Length) text.Append(c).Append(value[++i]);
                    else text.Append(@"\\");
                }
                else if (c == '"') text.Append("\\\"");
                else if (c == '\r') text.Append(@"\r");
                else if (c == '\n') text.Append(@"\n");
                else text.Append(c);
            }
            return text.Append('"').ToString();
        }

        /// <summary>Names a cell: "raw row '5' raw column '3' Name='Hp' Type='int' RawValue='x'".</summary>
        public static string Cell(DataTableProcessor dataTableProcessor, int rawRow, int rawColumn) => Invariant(
            $"raw row '{rawRow}' raw column '{rawColumn}' Name='{dataTableProcessor.GetName(rawColumn)}' Type='{dataTableProcessor.GetLanguageKeyword(rawColumn)}' RawValue='{dataTableProcessor.GetValue(rawRow, rawColumn)}'");

        private static bool Converts(DataTableProcessor dataTableProcessor, string keyword, string value)
        {
            try
            {
                DataProcessorUtility.GetDataProcessor(keyword).WriteToStream(dataTableProcessor, s_Discard, value);
                return true;
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                return false;
            }
        }
    }
}
