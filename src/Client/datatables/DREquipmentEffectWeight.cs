//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Equipment effect weight table。
    /// </summary>
    public sealed class DREquipmentEffectWeight : global::Zund.Framework.TableRow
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
        /// 获取Desc。
        /// </summary>
        public string Desc
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp add。
        /// </summary>
        public int HpAdd
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp res add。
        /// </summary>
        public int HpResAdd
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Atk add。
        /// </summary>
        public int AtkAdd
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri。
        /// </summary>
        public int Cri
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri dmg。
        /// </summary>
        public int CriDmg
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri res。
        /// </summary>
        public int CriRes
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Miss。
        /// </summary>
        public int Miss
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Block。
        /// </summary>
        public int Block
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Type", "Desc", "HpAdd", "HpResAdd", "AtkAdd", "Cri", "CriDmg", "CriRes", "Miss", "Block" };

        private static readonly string[] s_ColumnTypes = { "", "int", "int", "string", "int", "int", "int", "int", "int", "int", "int", "int" };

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
                HpAdd = cells.Read<int>();
                HpResAdd = cells.Read<int>();
                AtkAdd = cells.Read<int>();
                Cri = cells.Read<int>();
                CriDmg = cells.Read<int>();
                CriRes = cells.Read<int>();
                Miss = cells.Read<int>();
                Block = cells.Read<int>();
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
                    HpAdd = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    HpResAdd = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AtkAdd = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Cri = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriDmg = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriRes = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Miss = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Block = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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
