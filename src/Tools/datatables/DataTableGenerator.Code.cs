/*
 * Generates the C# members of a table's row class as text: the properties, the text and binary row
 * parsers, and the arrays over numbered columns. The three Generate methods walk the raw columns
 * in order and depend on each other's output. The parsers assign the properties and then call
 * GeneratePropertyArray, which the third method emits, so a template needs all three results. The
 * column order is part of the data format, since cells and bytes are read by position. The id
 * column gets no property here; the parsers store it in m_Id, which the surrounding class must
 * provide.
 */
using System.Globalization;
using System.Reflection;
using Zund.Framework;

namespace GameEditor
{
    public sealed partial class DataTableGenerator
    {
        private const string KeyValuePairType = "global::System.Collections.Generic.KeyValuePair";
        private const string InvariantCulture = "global::System.Globalization.CultureInfo.InvariantCulture";

        private static readonly HashSet<string> s_CSharpKeywordTypes = new(StringComparer.Ordinal)
        {
            "bool", "byte", "char", "decimal", "double", "short", "int", "long", "sbyte", "float", "string", "ushort", "uint", "ulong",
        };

        /// <summary>The reads that BinaryReader has itself; every other type has its read in the reader extensions.</summary>
        private static readonly HashSet<string> s_BinaryReaderOwnReads = new(StringComparer.Ordinal)
        {
            "Boolean", "Byte", "Char", "Decimal", "Double", "Int16", "SByte", "Single", "String", "UInt16",
        };

        /// <summary>Names a row class inherits; a property of such a name must say "new" (DRMallProduct.GetType).</summary>
        private static readonly HashSet<string> s_InheritedMemberNames = typeof(TableRow)
            .GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy)
            .Select(m => m.Name)
            .ToHashSet(StringComparer.Ordinal);

        /// <summary>One read-only property per value column, in column order.</summary>
        public static string GenerateDataTableProperties(DataTableProcessor dataTableProcessor)
        {
            var code = new CodeText();
            for (var i = 0; i < dataTableProcessor.RawColumnCount; i++)
            {
                // The comment and id columns are skipped before GetName is used, so a comment
                // column needs no valid member name.
                if (dataTableProcessor.IsCommentColumn(i) || dataTableProcessor.IsIdColumn(i)) continue;
                // Separates properties with an empty line, but puts none before the first.
                if (!code.IsEmpty) code.Blank();
                var name = dataTableProcessor.GetName(i);
                var hides = s_InheritedMemberNames.Contains(name) ? "new " : string.Empty;
                code.Line(0, "/// <summary>")
                    .Line(0, "/// 获取" + dataTableProcessor.GetComment(i) + "。")
                    .Line(0, "/// </summary>")
                    .Line(0, $"public {hides}{TypeReference(dataTableProcessor, i)} {name}")
                    .Line(0, "{")
                    .Line(1, "get;")
                    .Line(1, "private set;")
                    .Line(0, "}");
            }
            return code.ToString();
        }

        /// <summary>The text parse and the binary parse of one row.</summary>
        public static string GenerateDataTableParser(DataTableProcessor dataTableProcessor)
        {
            var code = new CodeText();
            var columnNames = new List<string>();
            var columnTypes = new List<string>();
            for (var i = 0; i < dataTableProcessor.RawColumnCount; i++)
            {
                var comment = dataTableProcessor.IsCommentColumn(i);
                // Comment columns get empty entries instead of being left out, so that array
                // positions equal cell positions. With the columns id, comment, Price, a failure
                // in the third cell has index 2 and finds "Price".
                columnNames.Add(Literal(comment ? string.Empty : dataTableProcessor.GetName(i)));
                columnTypes.Add(Literal(comment ? string.Empty : dataTableProcessor.GetLanguageKeyword(i) ?? string.Empty));
            }
            // Column names and types by cell index, so a failing cell can be named.
            code.Line(0, "private static readonly string[] s_ColumnNames = { " + string.Join(", ", columnNames) + " };")
                .Blank()
                .Line(0, "private static readonly string[] s_ColumnTypes = { " + string.Join(", ", columnTypes) + " };")
                .Blank();

            // The string overload only forwards to the span overload, with null for the string
            // pool, so the text parsing exists once in the generated class.
            code.Line(0, "public override bool ParseDataRow(string dataRowString, object userData)")
                .Line(0, "{")
                .Line(1, "return ParseDataRow(global::System.MemoryExtensions.AsSpan(dataRowString), null, userData);")
                .Line(0, "}")
                .Blank()
                .Line(0, "public override bool ParseDataRow(global::System.ReadOnlySpan<char> dataRowSpan, global::Zund.Framework.DataRowStringPool strings, object userData)")
                .Line(0, "{")
                .Line(1, "global::ZUND.DataRowCells cells = new global::ZUND.DataRowCells(dataRowSpan, strings);")
                .Line(1, "try")
                .Line(1, "{");
            for (var i = 0; i < dataTableProcessor.RawColumnCount; i++)
            {
                if (dataTableProcessor.IsCommentColumn(i))
                {
                    // A comment cell is still present in the text row. Without the Skip, each
                    // later column would read the cell before its own.
                    code.Line(2, "cells.Skip();");
                    continue;
                }
                var target = dataTableProcessor.IsIdColumn(i) ? "m_Id" : dataTableProcessor.GetName(i);
                string value;
                // The order of the tests matters. The id is read as int whatever its keyword, and
                // string is picked out before IsSystem is asked, so its text is taken as it
                // stands. A type that is not a system type goes through a method named after it,
                // such as ParseVector3 for Vector3; the rest, such as float, become
                // cells.Read<float>().
                if (dataTableProcessor.IsIdColumn(i)) value = "cells.Read<int>()";
                else if (dataTableProcessor.GetLanguageKeyword(i) == "string") value = "cells.ReadString()";
                else if (!dataTableProcessor.IsSystem(i)) value = $"global::ZUND.DataTableExtension.Parse{TypeName(dataTableProcessor, i)}(cells.ReadString())";
                else value = $"cells.Read<{TypeReference(dataTableProcessor, i)}>()";
                code.Line(2, $"{target} = {value};");
            }
            // Only format, overflow and index errors are rethrown with the cell's column name and
            // type; other exceptions leave the generated method unchanged. The message shows the
            // row's id only if the id column was read before the failing cell.
            // GeneratePropertyArray comes after the try block because it copies the properties,
            // which must have their final values by then.
            code.Line(1, "}")
                .Line(1, "catch (global::System.Exception exception) when (exception is global::System.FormatException || exception is global::System.OverflowException || exception is global::System.IndexOutOfRangeException)")
                .Line(1, "{")
                .Line(2, "throw global::ZUND.DataTableExtension.CreateCellException(m_Id, dataRowSpan, cells.Index, s_ColumnNames[cells.Index], s_ColumnTypes[cells.Index], exception);")
                .Line(1, "}")
                .Blank()
                .Line(1, "GeneratePropertyArray();")
                .Line(1, "return true;")
                .Line(0, "}")
                .Blank();

            // The stream covers just the given slice of the array and is read-only, so
            // binaryReader's own reads throw at the end of the row instead of running on into the
            // bytes after it.
            code.Line(0, "public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object userData)")
                .Line(0, "{")
                .Line(1, "using (global::System.IO.MemoryStream memoryStream = new global::System.IO.MemoryStream(dataRowBytes, startIndex, length, false))")
                .Line(1, "{")
                .Line(2, "using (global::System.IO.BinaryReader binaryReader = new global::System.IO.BinaryReader(memoryStream, global::System.Text.Encoding.UTF8))")
                .Line(2, "{");
            for (var i = 0; i < dataTableProcessor.RawColumnCount; i++)
            {
                // Unlike the text parse, nothing is emitted for a comment column: the binary row
                // must not contain any bytes for it.
                if (dataTableProcessor.IsCommentColumn(i)) continue;
                var target = dataTableProcessor.IsIdColumn(i) ? "m_Id" : dataTableProcessor.GetName(i);
                var typeName = TypeName(dataTableProcessor, i);
                // The read must mirror what the column's processor writes. The 32-bit and 64-bit
                // integers are tested first because they use the variable-length form: int gives
                // Read7BitEncodedInt32. A short gives binaryReader.ReadInt16(), and Vector3 gives
                // the extension method ReadVector3. A processor for a new type therefore also
                // needs a matching extension method, or the generated code does not compile.
                var read = dataTableProcessor.GetLanguageKeyword(i) is "int" or "uint" or "long" or "ulong"
                    ? $"global::ZUND.BinaryReaderExtension.Read7BitEncoded{typeName}(binaryReader)"
                    : s_BinaryReaderOwnReads.Contains(typeName)
                        ? $"binaryReader.Read{typeName}()"
                        : $"global::ZUND.BinaryReaderExtension.Read{typeName}(binaryReader)";
                code.Line(3, $"{target} = {read};");
            }
            code.Line(2, "}")
                .Line(1, "}")
                .Blank()
                .Line(1, "GeneratePropertyArray();")
                .Line(1, "return true;")
                .Line(0, "}");
            return code.ToString();
        }

        /// <summary>
        /// The arrays of columns whose names end in digits, keyed by the digits, with their count, by-key and by-index
        /// accessors, and GeneratePropertyArray, which rebuilds them from the plain properties.
        /// </summary>
        public static string GenerateDataTablePropertyArray(DataTableProcessor dataTableProcessor)
        {
            var propertyCollections = GetPropertyCollections(dataTableProcessor);
            var code = new CodeText();
            foreach (var collection in propertyCollections)
            {
                // For a group Reward this emits the field m_Reward, RewardCount, GetReward(id) and
                // GetRewardAt(index). The id is the number in the column name, while the index is
                // the zero-based place in the array: with the columns Reward1 and Reward2,
                // GetReward(1) and GetRewardAt(0) return the same value. The field is null until a
                // row has been parsed, so the accessors need a parse first.
                var g = collection.Name;
                var t = collection.LanguageKeyword;
                var pair = $"{KeyValuePairType}<int, {t}>";
                code.Line(0, $"private {pair}[] m_{g} = null;")
                    .Blank()
                    .Line(0, $"public int {g}Count")
                    .Line(0, "{")
                    .Line(1, $"get {{ return m_{g}.Length; }}")
                    .Line(0, "}")
                    .Blank()
                    .Line(0, $"public {t} Get{g}(int id)")
                    .Line(0, "{")
                    .Line(1, $"foreach ({pair} i in m_{g})")
                    .Line(1, "{")
                    .Line(2, "if (i.Key == id)")
                    .Line(2, "{")
                    .Line(3, "return i.Value;")
                    .Line(2, "}")
                    .Line(1, "}")
                    .Blank()
                    .Line(1, $"throw new global::Zund.Framework.FrameworkException(global::System.String.Format({InvariantCulture}, \"Get{g} with invalid id '{{0}}'.\", id));")
                    .Line(0, "}")
                    .Blank()
                    .Line(0, $"public {t} Get{g}At(int index)")
                    .Line(0, "{")
                    .Line(1, $"if (index < 0 || index >= m_{g}.Length)")
                    .Line(1, "{")
                    .Line(2, $"throw new global::Zund.Framework.FrameworkException(global::System.String.Format({InvariantCulture}, \"Get{g}At with invalid index '{{0}}'.\", index));")
                    .Line(1, "}")
                    .Blank()
                    .Line(1, $"return m_{g}[index].Value;")
                    .Line(0, "}")
                    .Blank();
            }

            // Emitted even when there are no groups, with an empty body, because both generated
            // parsers call it.
            code.Line(0, "private void GeneratePropertyArray()")
                .Line(0, "{");
            for (var c = 0; c < propertyCollections.Count; c++)
            {
                var collection = propertyCollections[c];
                var pair = $"{KeyValuePairType}<int, {collection.LanguageKeyword}>";
                if (c > 0) code.Blank();
                code.Line(1, $"m_{collection.Name} = new {pair}[]")
                    .Line(1, "{");
                for (var k = 0; k < collection.ItemCount; k++)
                {
                    var item = collection.GetItem(k);
                    // The value is the property's name, not a literal, so the entry for Reward2
                    // reads the property when the generated method runs: new KeyValuePair<int,
                    // int>(2, Reward2) for an int column.
                    code.Line(2, $"new {pair}({item.Key.ToString(CultureInfo.InvariantCulture)}, {item.Value}),");
                }
                code.Line(1, "};");
            }
            code.Line(0, "}");
            return code.ToString();
        }

        /// <summary>
        /// Groups the value columns whose names end in digits by the name without them, in order of first occurrence;
        /// a column without trailing digits is in no group, even when it has a group's name.
        /// </summary>
        public static List<PropertyCollection> GetPropertyCollections(DataTableProcessor dataTableProcessor)
        {
            var propertyCollections = new List<PropertyCollection>();
            for (var i = 0; i < dataTableProcessor.RawColumnCount; i++)
            {
                if (dataTableProcessor.IsCommentColumn(i) || dataTableProcessor.IsIdColumn(i)) continue;
                var name = dataTableProcessor.GetName(i);
                var match = EndWithNumberRegex.Match(name);
                if (!match.Success) continue;
                // Reward12 splits into the group "Reward" and the id 12. Leading zeros are lost in
                // the number, so Reward01 also has id 1, and digits beyond the int range throw
                // OverflowException.
                var groupName = name[..match.Index];
                var id = int.Parse(match.Value, NumberStyles.None, CultureInfo.InvariantCulture);
                var collection = propertyCollections.Find(p => string.Equals(p.Name, groupName, StringComparison.Ordinal));
                if (collection == null)
                {
                    // The first column of a group sets the element type for the whole array. Later
                    // columns add only their id and name, so their types must convert implicitly
                    // to that one for the generated code to compile.
                    collection = new PropertyCollection(groupName, TypeReference(dataTableProcessor, i));
                    propertyCollections.Add(collection);
                }
                collection.AddItem(id, name);
            }
            return propertyCollections;
        }

        /// <summary>The column's type in generated code: the C# keyword, or the global-qualified type.</summary>
        private static string TypeReference(DataTableProcessor dataTableProcessor, int rawColumn)
        {
            // Must not be called for a comment column, which has neither keyword nor type. The
            // "global::" prefix keeps the name independent of the using lines and namespace of the
            // template.
            var keyword = dataTableProcessor.GetLanguageKeyword(rawColumn)!;
            return s_CSharpKeywordTypes.Contains(keyword) ? keyword : "global::" + dataTableProcessor.GetType(rawColumn)!.FullName;
        }

        /// <summary>The type name that the parse and read calls use (Int32, Single, Vector3...).</summary>
        private static string TypeName(DataTableProcessor dataTableProcessor, int rawColumn) => dataTableProcessor.GetType(rawColumn)!.Name;

        /// <summary>
        /// Backslashes are doubled before quotes are escaped; in the other order, the backslash
        /// added for a quote would itself be doubled and the literal would end early.
        /// </summary>
        private static string Literal(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
    }
}
