//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Mission daily table。
    /// </summary>
    public sealed class DRMissionDaily : global::Zund.Framework.TableRow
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
        /// 获取Mission group。
        /// </summary>
        public int MissionGroup
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Mission order。
        /// </summary>
        public int MissionOrder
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
        /// 获取Type。
        /// </summary>
        public int Type
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Reach type。
        /// </summary>
        public int ReachType
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Reach config。
        /// </summary>
        public string ReachConfig
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Times。
        /// </summary>
        public int Times
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Point。
        /// </summary>
        public int Point
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Guide。
        /// </summary>
        public string Guide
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

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "MissionGroup", "MissionOrder", "Desc", "Type", "ReachType", "ReachConfig", "Times", "Point", "Guide", "Rewards" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "int", "int", "string", "int", "int", "string", "int", "int", "string", "string" };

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
                MissionGroup = cells.Read<int>();
                MissionOrder = cells.Read<int>();
                Desc = cells.ReadString();
                Type = cells.Read<int>();
                ReachType = cells.Read<int>();
                ReachConfig = cells.ReadString();
                Times = cells.Read<int>();
                Point = cells.Read<int>();
                Guide = cells.ReadString();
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
                    MissionGroup = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MissionOrder = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Desc = binaryReader.ReadString();
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ReachType = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ReachConfig = binaryReader.ReadString();
                    Times = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Point = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Guide = binaryReader.ReadString();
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
