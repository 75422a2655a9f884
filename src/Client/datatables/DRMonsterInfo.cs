//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Monster info table。
    /// </summary>
    public sealed class DRMonsterInfo : global::Zund.Framework.TableRow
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
        /// 获取Desc。
        /// </summary>
        public string Desc
        {
            get;
            private set;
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
        /// 获取Asset code。
        /// </summary>
        public string AssetCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Unlock order。
        /// </summary>
        public int UnlockOrder
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Unlock stage code。
        /// </summary>
        public string UnlockStageCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Capture rate。
        /// </summary>
        public int CaptureRate
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Capture amount。
        /// </summary>
        public int CaptureAmount
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Rewards。
        /// </summary>
        public string Rewards
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Name", "Desc", "Type", "AssetCode", "UnlockOrder", "UnlockStageCode", "CaptureRate", "CaptureAmount", "Rewards" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "string", "int", "string", "int", "string", "int", "int", "string" };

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
                Desc = cells.ReadString();
                Type = cells.Read<int>();
                AssetCode = cells.ReadString();
                UnlockOrder = cells.Read<int>();
                UnlockStageCode = cells.ReadString();
                CaptureRate = cells.Read<int>();
                CaptureAmount = cells.Read<int>();
                Rewards = cells.ReadString();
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
                    Desc = binaryReader.ReadString();
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AssetCode = binaryReader.ReadString();
                    UnlockOrder = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    UnlockStageCode = binaryReader.ReadString();
                    CaptureRate = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CaptureAmount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Rewards = binaryReader.ReadString();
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
