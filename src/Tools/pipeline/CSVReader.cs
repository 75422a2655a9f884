using System.Text;

namespace GameEditor
{
    /// <summary>
    /// A quote-aware comma splitter: commas and line breaks inside double quotes belong to the cell, and a doubled
    /// quote, inside quotes or not, is one quote character.
    /// </summary>
    public static class CSVReader
    {
        /// <summary>The marker that stands for a separating comma in <see cref="CSV.lines"/>.</summary>
        public static readonly string splitter = "[sp]";

        public static readonly string[] splitters = { splitter };

        public static CSV Read(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            text = text.Trim().Replace("\r", string.Empty, StringComparison.Ordinal) + "\n";
            var csv = new CSV();
            var line = new StringBuilder();
            var inQuotes = false;
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        line.Append('"');
                        i++;
                    }
                    else inQuotes = !inQuotes;
                }
                else if (c == ',' && !inQuotes) line.Append(splitter);
                else if (c == '\n' && !inQuotes)
                {
                    csv.lines.Add(line.ToString());
                    line.Clear();
                }
                else line.Append(c);
            }
            var rest = line.ToString().Trim();
            if (rest.Length > 0) csv.lines.Add(rest);
            return csv;
        }

        /// <summary>The cells of one line of <see cref="CSV.lines"/>, empty cells kept.</summary>
        public static string[] ParseLine(string line) => line.Split(splitters, StringSplitOptions.None);
    }
}
