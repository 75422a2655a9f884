/*
 * Loads a tab-separated table completely in the constructor, checks its shape and picks one data
 * processor per column; the cells and headers do not change afterwards. For binary output,
 * GenerateDataFile walks the content rows and GetRowBytes encodes each one by handing its cells to
 * the column processors. For source output, SetCodeTemplate and SetCodeGenerator come first, then
 * GenerateCodeFile gives the callback a copy of the template to fill. Wrong arguments throw
 * FrameworkException, while failures during writing are logged and returned as false.
 */
using System.Globalization;
using System.Text;
using Zund.Engine;
using Zund.Framework;
using static System.FormattableString;

namespace GameEditor
{
    /// <summary>
    /// One designers' text table read into memory: every line split into trimmed cells, the header rows, and a column
    /// processor per raw column chosen by its type cell. The common input of the binary writer and the code generators.
    /// </summary>
    public sealed class DataTableProcessor
    {
        public const string CommentLineSeparator = "#";

        public static readonly char[] DataSplitSeparators = { '\t' };
        public static readonly char[] DataTrimSeparators = { '"' };

        /// <summary>
        /// The header rows are the same arrays as the matching entries of m_RawValues, so they are
        /// indexed by raw column like every content row.
        /// </summary>
        private readonly string[] m_NameRow;
        private readonly string[] m_TypeRow;
        private readonly string[]? m_DefaultValueRow;
        private readonly string[]? m_CommentRow;
        private readonly int m_ContentStartRow;
        private readonly int m_IdColumn;
        /// <summary>
        /// Holds one entry per raw column, at the same index as the column's cells.
        /// </summary>
        private readonly DataProcessor[] m_DataProcessor;
        private readonly string[][] m_RawValues;
        /// <summary>
        /// Distinct texts of the string columns, most frequent first; a text's position here is its
        /// string index.
        /// </summary>
        private readonly string[] m_Strings;
        /// <summary>
        /// Empty until a template has been read, and GenerateCodeFile refuses to run while it is
        /// empty.
        /// </summary>
        private string m_CodeTemplate;
        private DataTableCodeGenerator? m_CodeGenerator;

        /// <summary>
        /// Row and column numbers are zero-based and count every line of the file.
        /// DataTableGenerator passes names 1, types 2, comments 3, content 4 and id column 1, so
        /// names sit on the file's second line and ids in its second column.
        /// </summary>
        public DataTableProcessor(string dataTableFileName, Encoding encoding, int nameRow, int typeRow, int? defaultValueRow, int? commentRow,
            int contentStartRow, int idColumn)
        {
            if (string.IsNullOrEmpty(dataTableFileName)) throw new FrameworkException("Data table file name is invalid.");
            if (!dataTableFileName.EndsWith(".txt", StringComparison.Ordinal)) throw new FrameworkException($"Data table file '{dataTableFileName}' is not a txt.");
            if (!File.Exists(dataTableFileName)) throw new FrameworkException($"Data table file '{dataTableFileName}' is not exist.");

            var lines = File.ReadAllLines(dataTableFileName, encoding);
            var rawRowCount = lines.Length;
            var rawValues = new string[rawRowCount][];
            var rawColumnCount = 0;
            for (var i = 0; i < rawRowCount; i++)
            {
                var cells = lines[i].Split(DataSplitSeparators, StringSplitOptions.None);
                // Strips only quotes at the two ends, not spaces. The split has already happened,
                // so a tab inside quotes still starts a new cell.
                for (var j = 0; j < cells.Length; j++) cells[j] = cells[j].Trim(DataTrimSeparators);
                // The first line sets the width for the whole file. A blank line in a table of
                // several columns yields one cell and is rejected, which lets later code index any
                // row by any valid column.
                if (i == 0) rawColumnCount = cells.Length;
                else if (cells.Length != rawColumnCount)
                    throw new FrameworkException(Invariant($"Data table file '{dataTableFileName}', raw Column is '{rawColumnCount}', but line '{i}' column is '{cells.Length}'."));
                rawValues[i] = cells;
            }

            if (nameRow < 0) throw new FrameworkException(Invariant($"Name row '{nameRow}' is invalid."));
            if (typeRow < 0) throw new FrameworkException(Invariant($"Type row '{typeRow}' is invalid."));
            if (contentStartRow < 0) throw new FrameworkException(Invariant($"Content start row '{contentStartRow}' is invalid."));
            if (idColumn < 0) throw new FrameworkException(Invariant($"Id column '{idColumn}' is invalid."));
            // An empty file has a row count of 0 and is stopped here, since even name row 0 is not
            // below it.
            if (nameRow >= rawRowCount) throw new FrameworkException(Invariant($"Name row '{nameRow}' >= raw row count '{rawRowCount}' is not allow."));
            if (typeRow >= rawRowCount) throw new FrameworkException(Invariant($"Type row '{typeRow}' >= raw row count '{rawRowCount}' is not allow."));
            // Comparing a null row number gives false, so a table without default or comment rows
            // passes these two checks.
            if (defaultValueRow >= rawRowCount) throw new FrameworkException(Invariant($"Default value row '{defaultValueRow}' >= raw row count '{rawRowCount}' is not allow."));
            if (commentRow >= rawRowCount) throw new FrameworkException(Invariant($"Comment row '{commentRow}' >= raw row count '{rawRowCount}' is not allow."));
            // Equality is allowed: with four header lines and content starting at row 4 the table
            // has no records, and its binary file comes out empty.
            if (contentStartRow > rawRowCount) throw new FrameworkException(Invariant($"Content start row '{contentStartRow}' > raw row count '{rawRowCount}' is not allow."));
            if (idColumn >= rawColumnCount) throw new FrameworkException(Invariant($"Id column '{idColumn}' >= raw column count '{rawColumnCount}' is not allow."));

            m_RawValues = rawValues;
            m_NameRow = rawValues[nameRow];
            m_TypeRow = rawValues[typeRow];
            m_DefaultValueRow = defaultValueRow is { } d ? rawValues[d] : null;
            m_CommentRow = commentRow is { } c ? rawValues[c] : null;
            m_ContentStartRow = contentStartRow;
            m_IdColumn = idColumn;

            m_DataProcessor = new DataProcessor[rawColumnCount];
            // The id column is looked up as "id" whatever its type cell holds, so its type cell
            // has no effect.
            for (var i = 0; i < rawColumnCount; i++)
                m_DataProcessor[i] = DataProcessorUtility.GetDataProcessor(i == idColumn ? "id" : m_TypeRow[i]);

            // Must come after the raw values, content start, id column and processors are
            // assigned, because BuildStrings reads them all.
            m_Strings = BuildStrings();
            m_CodeTemplate = string.Empty;
            m_CodeGenerator = null;
        }

        public int RawRowCount => m_RawValues.Length;

        /// <summary>
        /// Taking the width of row 0 is enough, as the constructor rejects rows of any other width.
        /// </summary>
        public int RawColumnCount => m_RawValues.Length > 0 ? m_RawValues[0].Length : 0;

        public int ContentStartRow => m_ContentStartRow;

        public int IdColumn => m_IdColumn;

        public int StringCount => m_Strings.Length;

        public string GetName(int rawColumn)
        {
            CheckColumn(rawColumn);
            // The id column is named "Id" whatever its name cell says, so a blank name there
            // cannot turn it into a comment column.
            return rawColumn == m_IdColumn ? "Id" : m_NameRow[rawColumn];
        }

        public bool IsIdColumn(int rawColumn)
        {
            CheckColumn(rawColumn);
            return m_DataProcessor[rawColumn].IsId;
        }

        public bool IsCommentColumn(int rawColumn)
        {
            CheckColumn(rawColumn);
            // Either a blank name or a comment type leaves the column out of the binary rows; a
            // typed column can thus be disabled by clearing its name.
            return string.IsNullOrEmpty(GetName(rawColumn)) || m_DataProcessor[rawColumn].IsComment;
        }

        public bool IsCommentRow(int rawRow)
        {
            CheckRow(rawRow);
            // Looks at column 0 only, as a prefix: both "#" and "#old" mark a comment row. Quotes
            // were trimmed on load, but a space before the "#" prevents the match.
            return m_RawValues[rawRow][0].StartsWith(CommentLineSeparator, StringComparison.Ordinal);
        }

        /// <summary>
        /// Null for a column handled by CommentProcessor, as is its language keyword. The int
        /// argument separates this overload from object.GetType.
        /// </summary>
        public Type? GetType(int rawColumn)
        {
            CheckColumn(rawColumn);
            return m_DataProcessor[rawColumn].Type;
        }

        public string? GetLanguageKeyword(int rawColumn)
        {
            CheckColumn(rawColumn);
            return m_DataProcessor[rawColumn].LanguageKeyword;
        }

        public bool IsSystem(int rawColumn)
        {
            CheckColumn(rawColumn);
            return m_DataProcessor[rawColumn].IsSystem;
        }

        public string GetValue(int rawRow, int rawColumn)
        {
            CheckRow(rawRow);
            CheckColumn(rawColumn);
            return m_RawValues[rawRow][rawColumn];
        }

        /// <summary>
        /// Null when the table was opened without a comment row.
        /// </summary>
        public string? GetComment(int rawColumn)
        {
            CheckColumn(rawColumn);
            return m_CommentRow?[rawColumn];
        }

        /// <summary>
        /// Null when the table was opened without a default row, in which case GetRowBytes has no
        /// fallback for a bad cell.
        /// </summary>
        public string? GetDefaultValue(int rawColumn)
        {
            CheckColumn(rawColumn);
            return m_DefaultValueRow?[rawColumn];
        }

        public string GetString(int index)
        {
            if (index < 0 || index >= m_Strings.Length) throw new FrameworkException(Invariant($"String index '{index}' is out of range."));
            return m_Strings[index];
        }

        /// <summary>
        /// Scans the list from the start and gives -1 for an unknown text. The comparison is
        /// ordinal, matching the way BuildStrings tells texts apart.
        /// </summary>
        public int GetStringIndex(string str) => Array.FindIndex(m_Strings, s => string.Equals(s, str, StringComparison.Ordinal));

        /// <summary>Writes the binary table: one length-prefixed record per content row that is not a comment row.</summary>
        public bool GenerateDataFile(string outputFileName)
        {
            // Checked outside the try, so this error reaches the caller instead of becoming a
            // false result.
            if (string.IsNullOrEmpty(outputFileName)) throw new FrameworkException("Output file name is invalid.");
            try
            {
                // The inner usings close the file before the catch block runs, so a caller can
                // delete the partly written file once it gets false.
                using (var fileStream = new FileStream(outputFileName, FileMode.Create, FileAccess.Write))
                using (var binaryWriter = new BinaryWriter(fileStream, new UTF8Encoding(false)))
                {
                    for (var i = m_ContentStartRow; i < RawRowCount; i++)
                    {
                        if (IsCommentRow(i)) continue;
                        // One row that cannot be converted ends the whole export: the exception is
                        // caught below and the result is false.
                        var bytes = GetRowBytes(outputFileName, i)
                            ?? throw new FrameworkException(Invariant($"Raw row '{i}' could not be converted."));
                        // The length takes seven bits per byte, low bits first, with the high bit
                        // meaning more follows: 5 is one byte, 300 is AC 02.
                        binaryWriter.Write7BitEncodedInt(bytes.Length);
                        binaryWriter.Write(bytes);
                    }
                }
                Log.Info($"Parse data table '{outputFileName}' success.");
                return true;
            }
            catch (Exception exception)
            {
                Log.Error($"Parse data table '{outputFileName}' failure, exception is '{exception.Message}'.");
                return false;
            }
        }

        /// <summary>The binary body of one raw row, or none when a cell does not convert (logged).</summary>
        public byte[]? GetRowBytes(string outputFileName, int rawRow)
        {
            // The row is built in memory because its byte length has to be written ahead of it.
            using var memoryStream = new MemoryStream();
            using var binaryWriter = new BinaryWriter(memoryStream, new UTF8Encoding(false));
            for (var rawColumn = 0; rawColumn < m_DataProcessor.Length; rawColumn++)
            {
                // Values are written in raw column order with no names or markers between them, so
                // a reader must skip the same columns and keep the same order.
                if (IsCommentColumn(rawColumn)) continue;
                var dataProcessor = m_DataProcessor[rawColumn];
                var rawValue = m_RawValues[rawRow][rawColumn];
                try
                {
                    // The stream is not rewound on failure, so a processor must throw before it
                    // writes anything; otherwise the default value would follow half a cell.
                    dataProcessor.WriteToStream(this, binaryWriter, rawValue);
                    continue;
                }
                catch (Exception e) when (IsCellError(e))
                {
                }

                var details = Invariant($"OutputFileName='{outputFileName}' RawRow='{rawRow}' RowColumn='{rawColumn}' Name='{GetName(rawColumn)}' Type='{dataProcessor.LanguageKeyword}' RawValue='{rawValue}'");
                var defaultValue = GetDefaultValue(rawColumn);
                // An id never falls back, since a shared default would give several rows the same
                // id. For other columns a blank default cell counts as having none.
                if (dataProcessor.IsId || string.IsNullOrEmpty(defaultValue))
                {
                    Log.Error("Parse raw value failure. " + details);
                    return null;
                }

                Log.Warning("Parse raw value failure, will try default value. " + details);
                try
                {
                    // The default goes through the same processor as the cell, so it must be valid
                    // text for the column's type.
                    dataProcessor.WriteToStream(this, binaryWriter, defaultValue);
                }
                catch (Exception e) when (IsCellError(e))
                {
                    Log.Error("Parse default value failure. " + details);
                    return null;
                }
            }
            binaryWriter.Flush();
            return memoryStream.ToArray();
        }

        /// <summary>Reads the code template; on failure keeps the previous one.</summary>
        public bool SetCodeTemplate(string codeTemplateFileName, Encoding encoding)
        {
            try
            {
                m_CodeTemplate = File.ReadAllText(codeTemplateFileName, encoding);
                Log.Info($"Set code template '{codeTemplateFileName}' success.");
                return true;
            }
            catch (Exception exception)
            {
                Log.Error($"Set code template '{codeTemplateFileName}' failure, exception is '{exception.Message}'.");
                return false;
            }
        }

        public void SetCodeGenerator(DataTableCodeGenerator codeGenerator) => m_CodeGenerator = codeGenerator;

        /// <summary>Fills the template through the code generator and writes the result.</summary>
        public bool GenerateCodeFile(string outputFileName, Encoding encoding, object? userData = null)
        {
            // Reached when no template was ever read or the file read was empty. Like the check
            // below, it throws to the caller rather than returning false.
            if (string.IsNullOrEmpty(m_CodeTemplate)) throw new FrameworkException("You must set code template first.");
            if (string.IsNullOrEmpty(outputFileName)) throw new FrameworkException("Output file name is invalid.");
            try
            {
                // Works on a copy, so the stored template keeps its placeholders for another call.
                var codeContent = new StringBuilder(m_CodeTemplate);
                // Without a generator the template is written out as it stands.
                m_CodeGenerator?.Invoke(this, codeContent, userData);
                // The file is opened only after the callback has finished, so an exception in the
                // callback leaves the existing file untouched by this method.
                File.WriteAllText(outputFileName, codeContent.ToString(), encoding);
                Log.Info($"Generate code file '{outputFileName}' success.");
                return true;
            }
            catch (Exception exception)
            {
                Log.Error($"Generate code file '{outputFileName}' failure, exception is '{exception.Message}'.");
                return false;
            }
        }

        /// <summary>
        /// Names the failures that mean bad cell text, such as "abc" or 3000000000 in the id
        /// column. Other exceptions pass through GetRowBytes and are caught in GenerateDataFile.
        /// </summary>
        private static bool IsCellError(Exception e) => e is FormatException or OverflowException or ArgumentException;

        /// <summary>
        /// Counts each distinct text over the content rows that are not comments. Cells "b", "a",
        /// "b" give counts of 2 and 1, so "b" gets index 0 and "a" index 1; equal counts are
        /// ordered by text, not by where they appear.
        /// </summary>
        private string[] BuildStrings()
        {
            var counts = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = m_ContentStartRow; i < m_RawValues.Length; i++)
            {
                if (IsCommentRow(i)) continue;
                for (var j = 0; j < m_DataProcessor.Length; j++)
                {
                    if (j == m_IdColumn || m_DataProcessor[j].LanguageKeyword != "string") continue;
                    var value = m_RawValues[i][j];
                    counts[value] = counts.GetValueOrDefault(value) + 1;
                }
            }
            return counts.OrderByDescending(p => p.Value)
                .ThenBy(p => p.Key, StringComparer.Create(CultureInfo.InvariantCulture, false))
                .Select(p => p.Key)
                .ToArray();
        }

        private void CheckColumn(int rawColumn)
        {
            if (rawColumn < 0 || rawColumn >= RawColumnCount) throw new FrameworkException(Invariant($"Raw column '{rawColumn}' is out of range."));
        }

        /// <summary>
        /// Accepts header rows too, which is how DataTableGenerator reads the table's description
        /// from row 0.
        /// </summary>
        private void CheckRow(int rawRow)
        {
            if (rawRow < 0 || rawRow >= RawRowCount) throw new FrameworkException(Invariant($"Raw row '{rawRow}' is out of range."));
        }
    }
}
