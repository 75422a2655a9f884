using System.Text;

namespace GameEditor
{
    /// <summary>Fills a code template in place from a table's columns.</summary>
    public delegate void DataTableCodeGenerator(DataTableProcessor dataTableProcessor, StringBuilder codeContent, object? userData);
}
