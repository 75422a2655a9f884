//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Prop drop table。
    /// </summary>
    public sealed class DRPropDrop : global::Zund.Framework.TableRow
    {
        private int m_Id = 0;

        /// <summary>
        /// 获取unique key of the row。
        /// </summary>
        public override int Id
        {
            get { return m_Id; }
        }

        /// <summary>
        /// 获取text code of the row。
        /// </summary>
        public string Code
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Name。
        /// </summary>
        public string Name
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Asset name。
        /// </summary>
        public string AssetName
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Ratio。
        /// </summary>
        public int Ratio
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Ratio2。
        /// </summary>
        public int Ratio2
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Ratio3。
        /// </summary>
        public int Ratio3
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Name", "AssetName", "Ratio", "Ratio2", "Ratio3" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "string", "int", "int", "int" };

        public override bool ParseDataRow(string dataRowString, object userData)
        {
            return ParseDataRow(global::System.MemoryExtensions.AsSpan(dataRowString), null, userData);
        }

        public override bool ParseDataRow(global::System.ReadOnlySpan<char> dataRowSpan, global::Zund.Framework.DataRowStringPool strings, object userData)
        {
            global::ZUND.DataRowCells cells = new global::ZUND.DataRowCells(dataRowSpan, strings);
            try
            {
                cells.Skip();
                m_Id = cells.Read<int>();
                Code = cells.ReadString();
                Name = cells.ReadString();
                AssetName = cells.ReadString();
                Ratio = cells.Read<int>();
                Ratio2 = cells.Read<int>();
                Ratio3 = cells.Read<int>();
            }
            catch (global::System.Exception exception) when (exception is global::System.FormatException || exception is global::System.OverflowException || exception is global::System.IndexOutOfRangeException)
            {
                throw global::ZUND.DataTableExtension.CreateCellException(m_Id, dataRowSpan, cells.Index, s_ColumnNames[cells.Index], s_ColumnTypes[cells.Index], exception);
            }

            GeneratePropertyArray();
            return true;
        }

        public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object userData)
        {
            using (global::System.IO.MemoryStream memoryStream = new global::System.IO.MemoryStream(dataRowBytes, startIndex, length, false))
            {
                using (global::System.IO.BinaryReader binaryReader = new global::System.IO.BinaryReader(memoryStream, global::System.Text.Encoding.UTF8))
                {
                    m_Id = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Code = binaryReader.ReadString();
                    Name = binaryReader.ReadString();
                    AssetName = binaryReader.ReadString();
                    Ratio = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Ratio2 = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Ratio3 = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                }
            }

            GeneratePropertyArray();
            return true;
        }

        private global::System.Collections.Generic.KeyValuePair<int, int>[] m_Ratio = null;

        public int RatioCount
        {
            get { return m_Ratio.Length; }
        }

        public int GetRatio(int id)
        {
            foreach (global::System.Collections.Generic.KeyValuePair<int, int> i in m_Ratio)
            {
                if (i.Key == id)
                {
                    return i.Value;
                }
            }

            throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetRatio with invalid id '{0}'.", id));
        }

        public int GetRatioAt(int index)
        {
            if (index < 0 || index >= m_Ratio.Length)
            {
                throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetRatioAt with invalid index '{0}'.", index));
            }

            return m_Ratio[index].Value;
        }

        private void GeneratePropertyArray()
        {
            m_Ratio = new global::System.Collections.Generic.KeyValuePair<int, int>[]
            {
                new global::System.Collections.Generic.KeyValuePair<int, int>(2, Ratio2),
                new global::System.Collections.Generic.KeyValuePair<int, int>(3, Ratio3),
            };
        }
    }
}
