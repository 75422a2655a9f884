using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// The data-table lookups that Lua scripts make by table name ("Item", or "Item_en" for a variant): a table, a row
    /// by Id, all rows. A table not loaded gives none; a name that names no row class also logs a warning.
    /// </summary>
    [Zund.Lua.ExportToLua]
    public static class DataTableLookup
    {
        public static RowTable? GetDataTable(DataTableComponent dataTableComponent, string dataTableName)
        {
            var dataRowType = DataTableExtension.ResolveDataTableName(dataTableName, out var variantName);
            return dataRowType == null ? null : dataTableComponent.GetDataTable(dataRowType, variantName);
        }

        public static ITableRow? GetDataRow(DataTableComponent dataTableComponent, string dataTableName, int id) =>
            GetDataTable(dataTableComponent, dataTableName)?.GetRowObject(id);

        /// <summary>Every row in file order; empty when the table is not loaded.</summary>
        public static ITableRow[] GetAllDataRows(DataTableComponent dataTableComponent, string dataTableName) =>
            GetDataTable(dataTableComponent, dataTableName)?.GetAllRowObjects() ?? Array.Empty<ITableRow>();
    }
}
