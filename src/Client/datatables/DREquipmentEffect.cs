//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Equipment effect table。
    /// </summary>
    public sealed class DREquipmentEffect : global::Zund.Framework.TableRow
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
        /// 获取Color。
        /// </summary>
        public int Color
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
        /// 获取Hp add min。
        /// </summary>
        public int HpAddMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp add max。
        /// </summary>
        public int HpAddMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp res add min。
        /// </summary>
        public int HpResAddMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp res add max。
        /// </summary>
        public int HpResAddMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Atk add min。
        /// </summary>
        public int AtkAddMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Atk add max。
        /// </summary>
        public int AtkAddMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri min。
        /// </summary>
        public int CriMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri max。
        /// </summary>
        public int CriMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri dmg min。
        /// </summary>
        public int CriDmgMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri dmg max。
        /// </summary>
        public int CriDmgMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri res min。
        /// </summary>
        public int CriResMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri res max。
        /// </summary>
        public int CriResMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Miss min。
        /// </summary>
        public int MissMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Miss max。
        /// </summary>
        public int MissMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Block min。
        /// </summary>
        public int BlockMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Block max。
        /// </summary>
        public int BlockMax
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Color", "Desc", "HpAddMin", "HpAddMax", "HpResAddMin", "HpResAddMax", "AtkAddMin", "AtkAddMax", "CriMin", "CriMax", "CriDmgMin", "CriDmgMax", "CriResMin", "CriResMax", "MissMin", "MissMax", "BlockMin", "BlockMax" };

        private static readonly string[] s_ColumnTypes = { "", "int", "int", "string", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int" };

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
                Color = cells.Read<int>();
                Desc = cells.ReadString();
                HpAddMin = cells.Read<int>();
                HpAddMax = cells.Read<int>();
                HpResAddMin = cells.Read<int>();
                HpResAddMax = cells.Read<int>();
                AtkAddMin = cells.Read<int>();
                AtkAddMax = cells.Read<int>();
                CriMin = cells.Read<int>();
                CriMax = cells.Read<int>();
                CriDmgMin = cells.Read<int>();
                CriDmgMax = cells.Read<int>();
                CriResMin = cells.Read<int>();
                CriResMax = cells.Read<int>();
                MissMin = cells.Read<int>();
                MissMax = cells.Read<int>();
                BlockMin = cells.Read<int>();
                BlockMax = cells.Read<int>();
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
                    Color = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Desc = binaryReader.ReadString();
                    HpAddMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    HpAddMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    HpResAddMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    HpResAddMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AtkAddMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AtkAddMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriDmgMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriDmgMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriResMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriResMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MissMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MissMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    BlockMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    BlockMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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
