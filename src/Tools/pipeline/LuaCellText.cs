using System.Text;
using System.Text.RegularExpressions;
using Zund.Framework;
using static System.FormattableString;

namespace GameEditor
{
    /// <summary>
    /// One cell as Lua source. A string cell goes between double quotes; any other cell is written bare, lower-cased,
    /// and only after it converts with its column type and reads in Lua as the numbers or boolean it holds, so a bad
    /// cell fails the table with its row and column instead of yielding a module that does not load.
    /// </summary>
    internal static class LuaCellText
    {
        private static readonly Regex s_LuaNumeral = new(@"^\s*-?([0-9]+\.?[0-9]*|\.[0-9]+)(e[+-]?[0-9]+)?\s*$", RegexOptions.CultureInvariant);

        private static readonly BinaryWriter s_Discard = new(Stream.Null, new UTF8Encoding(false));

        public static string Format(DataTableProcessor dataTableProcessor, string dataTableName, int rawRow, int rawColumn)
        {
            var value = dataTableProcessor.GetValue(rawRow, rawColumn);
            var keyword = dataTableProcessor.GetLanguageKeyword(rawColumn)!;
            if (keyword == "string") return "\"" + EscapeString(value) + "\"";

            var bare = value.ToLowerInvariant();
            if (!Converts(dataTableProcessor, keyword, value) || !ReadsInLua(dataTableProcessor, keyword, rawColumn, bare))
                throw new FrameworkException(Invariant(
                    $"Data table '{dataTableName}' raw row '{rawRow}' raw column '{rawColumn}' Name='{dataTableProcessor.GetName(rawColumn)}' Type='{keyword}' RawValue='{value}' is not a Lua {keyword} value."));
            return bare;
        }

        /// <summary>
        /// Escapes a double quote that would end the string and a trailing lone backslash; every other backslash
        /// sequence is kept, so the designers' \n, \t and \" mean what they mean in Lua.
        /// </summary>
        public static string EscapeString(string value)
        {
            var text = new StringBuilder(value.Length + 2);
            for (var i = 0; i < value.Length; i++)
            {
                var c = value[i];
                if (c == '\\')
                {
                    text.Append('\\');
                    if (i + 1 < value.Length) text.Append(value[++i]);
                    else text.Append('\\');
                }
                else if (c == '"') text.Append("\\\"");
                else text.Append(c);
            }
            return text.ToString();
        }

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

        /// <summary>A boolean, a Lua numeral, or for a composite type a comma-separated list of numerals.</summary>
        private static bool ReadsInLua(DataTableProcessor dataTableProcessor, string keyword, int rawColumn, string bare)
        {
            if (keyword == "bool") return true;
            var composite = !dataTableProcessor.IsSystem(rawColumn) && !dataTableProcessor.IsIdColumn(rawColumn);
            return composite ? bare.Split(',').All(s_LuaNumeral.IsMatch) : s_LuaNumeral.IsMatch(bare);
        }
    }
}
