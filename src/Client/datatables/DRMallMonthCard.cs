//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Mall month card table。
    /// </summary>
    public sealed class DRMallMonthCard : global::Zund.Framework.TableRow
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
        /// 获取Type。
        /// </summary>
        public int Type
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取description text。
        /// </summary>
        public string Desc
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Effect code。
        /// </summary>
        public string EffectCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Effect amont。
        /// </summary>
        public int EffectAmont
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Effect type。
        /// </summary>
        public int EffectType
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取description text of the effect。
        /// </summary>
        public string EffectDesc
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Is show。
        /// </summary>
        public int IsShow
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Type", "Desc", "EffectCode", "EffectAmont", "EffectType", "EffectDesc", "IsShow" };

        private static readonly string[] s_ColumnTypes = { "", "int", "int", "string", "string", "int", "int", "string", "int" };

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
                Type = cells.Read<int>();
                Desc = cells.ReadString();
                EffectCode = cells.ReadString();
                EffectAmont = cells.Read<int>();
                EffectType = cells.Read<int>();
                EffectDesc = cells.ReadString();
                IsShow = cells.Read<int>();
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
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Desc = binaryReader.ReadString();
                    EffectCode = binaryReader.ReadString();
                    EffectAmont = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    EffectType = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    EffectDesc = binaryReader.ReadString();
                    IsShow = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                }
            }

            GeneratePropertyArray();
            return true;
        }

        private void GeneratePropertyArray()
        {
        }
    }
}
