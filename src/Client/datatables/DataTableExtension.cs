using System.Globalization;
using System.Numerics;
using Zund.Engine;
using Zund.Framework;
using static System.FormattableString;

namespace ZUND
{
    /// <summary>
    /// Maps a table name to its row class and asks the data-table component to create and read it; holds the cell
    /// separators and the parsers of compound cells that the row-class template calls.
    /// </summary>
    public static class DataTableExtension
    {
        public const string DataRowClassPrefixName = "ZUND.DR";

        /// <summary>The one cell separator and the one character trimmed from both ends of a cell.</summary>
        public const char DataSplitSeparator = '\t';
        public const char DataTrimSeparator = '"';

        public static readonly char[] DataSplitSeparators = { DataSplitSeparator };
        public static readonly char[] DataTrimSeparators = { DataTrimSeparator };

        /// <summary>
        /// Creates the table named <paramref name="dataTableName"/> (row name, optionally "_" and a variant name) and
        /// starts reading it from <paramref name="dataTableAssetName"/>. A name that names no table logs a warning,
        /// since the caller would otherwise wait for a notification that never comes.
        /// </summary>
        public static void LoadDataTable(DataTableComponent dataTableComponent, string dataTableName, string dataTableAssetName, object? userData)
        {
            var dataRowType = ResolveDataTableName(dataTableName, out var name);
            if (dataRowType == null) return;
            var dataTable = dataTableComponent.CreateDataTable(dataRowType, name);
            dataTable.ReadData(dataTableAssetName, Constant.AssetPriority.DataTableAsset, userData);
        }

        /// <summary>
        /// The row class and variant name of a table name, or none, with a warning naming the table, when the name is
        /// empty, has more than one "_" or names no row class.
        /// </summary>
        public static Type? ResolveDataTableName(string dataTableName, out string? variantName)
        {
            variantName = null;
            if (string.IsNullOrEmpty(dataTableName))
            {
                Logger.Warn("Data table name is empty; no table is used.");
                return null;
            }

            var splitedNames = dataTableName.Split('_');
            if (splitedNames.Length > 2)
            {
                Logger.Warn($"Data table name '{dataTableName}' has more than one '_'; no table is used.");
                return null;
            }

            var dataRowType = FindDataRowType(splitedNames[0]);
            if (dataRowType == null)
            {
                Logger.Warn($"Data table name '{dataTableName}' names no row class '{DataRowClassPrefixName}{splitedNames[0]}'; no table is used.");
                return null;
            }

            variantName = splitedNames.Length > 1 ? splitedNames[1] : null;
            return dataRowType;
        }

        /// <summary>The row class "ZUND.DR" + <paramref name="rowName"/> of this assembly (exact, case-sensitive), or none.</summary>
        public static Type? FindDataRowType(string rowName)
        {
            var type = typeof(DataTableExtension).Assembly.GetType(DataRowClassPrefixName + rowName, throwOnError: false, ignoreCase: false);
            return type != null && typeof(TableRow).IsAssignableFrom(type) ? type : null;
        }

        /// <summary>
        /// The error of one cell that a row's text parse could not read, naming the row, the column, its type and its
        /// text; the data-table service adds the table, the asset and the line. Only here is the line cut into cells.
        /// </summary>
        public static FrameworkException CreateCellException(int id, ReadOnlySpan<char> dataRow, int rawColumn, string columnName, string columnType,
            Exception inner)
        {
            var columnStrings = dataRow.ToString().Split(DataSplitSeparators);
            for (var i = 0; i < columnStrings.Length; i++) columnStrings[i] = columnStrings[i].Trim(DataTrimSeparators);
            var row = rawColumn > 1 ? Invariant($"row Id {id}") : "row";
            var message = rawColumn >= columnStrings.Length
                ? Invariant($"{row}, column {rawColumn} '{columnName}' ({columnType}) is missing: the line has {columnStrings.Length} cells.")
                : Invariant($"{row}, column {rawColumn} '{columnName}' ({columnType}) cannot read the text '{columnStrings[rawColumn]}': {inner.Message}");
            return new FrameworkException(message, inner);
        }

        /// <summary>Four parts, each a byte in the int cell form (0..255): r, g, b, a.</summary>
        public static Color32 ParseColor32(string value)
        {
            var parts = Split(value, 4, nameof(ParseColor32));
            return new Color32(ParseByte(parts[0]), ParseByte(parts[1]), ParseByte(parts[2]), ParseByte(parts[3]));
        }

        public static Color ParseColor(string value)
        {
            var parts = Split(value, 4, nameof(ParseColor));
            return new Color(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]), ParseFloat(parts[3]));
        }

        public static Rect ParseRect(string value)
        {
            var parts = Split(value, 4, nameof(ParseRect));
            return new Rect(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]), ParseFloat(parts[3]));
        }

        public static Quaternion ParseQuaternion(string value)
        {
            var parts = Split(value, 4, nameof(ParseQuaternion));
            return new Quaternion(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]), ParseFloat(parts[3]));
        }

        public static Vector2 ParseVector2(string value)
        {
            var parts = Split(value, 2, nameof(ParseVector2));
            return new Vector2(ParseFloat(parts[0]), ParseFloat(parts[1]));
        }

        public static Vector3 ParseVector3(string value)
        {
            var parts = Split(value, 3, nameof(ParseVector3));
            return new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]));
        }

        public static Vector4 ParseVector4(string value)
        {
            var parts = Split(value, 4, nameof(ParseVector4));
            return new Vector4(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]), ParseFloat(parts[3]));
        }

        private static string[] Split(string value, int count, string routine)
        {
            var parts = value.Split(',');
            if (parts.Length < count)
                throw new FormatException(Invariant($"{routine} needs {count} comma-separated parts, but '{value}' has {parts.Length}."));
            return parts;
        }

        private static byte ParseByte(string part) => byte.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture);

        private static float ParseFloat(string part) =>
            float.Parse(part, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
    }
}
