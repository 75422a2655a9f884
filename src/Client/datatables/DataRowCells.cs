using System.Globalization;
using Zund.Framework;

namespace ZUND
{
    /// <summary>
    /// The cells of one data line, read one after the other straight from the line: cut at every TAB, each cell without
    /// the double quotes at its ends. Numbers are read from the cell itself and text cells come from the load's string
    /// pool, so a row makes no string per cell and no array of cells. A value read past the last cell throws
    /// <see cref="IndexOutOfRangeException"/>; <see cref="Index"/> is then the column that was missing.
    /// </summary>
    public ref struct DataRowCells
    {
        private readonly ReadOnlySpan<char> m_Line;
        private readonly DataRowStringPool? m_Strings;
        // Where the next cell starts; -1 once the last cell has been taken.
        private int m_Next;

        public DataRowCells(ReadOnlySpan<char> line, DataRowStringPool? strings)
        {
            m_Line = line;
            m_Strings = strings;
            m_Next = 0;
            Index = -1;
        }

        /// <summary>The column of the cell last read or skipped.</summary>
        public int Index { get; private set; }

        /// <summary>Passes over a cell that no property reads (the marker and comment columns), present or not.</summary>
        public void Skip()
        {
            Index++;
            if (m_Next >= 0) Take();
        }

        /// <summary>The next cell as a value of <typeparamref name="T"/>, in the invariant culture's number forms.</summary>
        public T Read<T>() where T : ISpanParsable<T>
        {
            var cell = Next();
            // Most cells are plain decimal integers: read those directly; anything else (signs, spaces, overflow,
            // errors) goes to the type's own parse, so results and errors stay the same.
            if (typeof(T) == typeof(int) && TryReadDigits(cell, out var value)) return (T)(object)value;
            return T.Parse(cell, CultureInfo.InvariantCulture);
        }

        private static bool TryReadDigits(ReadOnlySpan<char> cell, out int value)
        {
            value = 0;
            if (cell.IsEmpty || cell.Length > 9) return false;
            for (var i = 0; i < cell.Length; i++)
            {
                var digit = (uint)(cell[i] - '0');
                if (digit > 9) return false;
                value = value * 10 + (int)digit;
            }
            return true;
        }

        /// <summary>The next cell's text, shared with the equal cells of the same load.</summary>
        public string ReadString()
        {
            var cell = Next();
            if (cell.IsEmpty) return string.Empty;
            return m_Strings != null ? m_Strings.Get(cell, Index) : new string(cell);
        }

        private ReadOnlySpan<char> Next()
        {
            Index++;
            if (m_Next < 0) throw new IndexOutOfRangeException($"The line has no cell {Index}.");
            return Take();
        }

        private ReadOnlySpan<char> Take()
        {
            var rest = m_Line[m_Next..];
            var end = rest.IndexOf(DataTableExtension.DataSplitSeparator);
            if (end < 0)
            {
                m_Next = -1;
                return Trim(rest);
            }
            m_Next += end + 1;
            return Trim(rest[..end]);
        }

        private static ReadOnlySpan<char> Trim(ReadOnlySpan<char> cell) =>
            cell.IsEmpty || (cell[0] != DataTableExtension.DataTrimSeparator && cell[^1] != DataTableExtension.DataTrimSeparator)
                ? cell
                : cell.Trim(DataTableExtension.DataTrimSeparator);
    }
}
