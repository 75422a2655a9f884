//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Pet level table。
    /// </summary>
    public sealed class DRPetLevel : global::Zund.Framework.TableRow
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
        /// 获取Level。
        /// </summary>
        public int Level
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Atk。
        /// </summary>
        public int Atk
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp。
        /// </summary>
        public int Hp
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp res。
        /// </summary>
        public int HpRes
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Move speed。
        /// </summary>
        public int MoveSpeed
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Wait cd。
        /// </summary>
        public int WaitCd
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Duration。
        /// </summary>
        public int Duration
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Amount。
        /// </summary>
        public int Amount
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Gold。
        /// </summary>
        public int Gold
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Name", "Level", "Atk", "Hp", "HpRes", "MoveSpeed", "WaitCd", "Duration", "Amount", "Gold" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "int", "int", "int", "int", "int", "int", "int", "int", "int" };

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
                Level = cells.Read<int>();
                Atk = cells.Read<int>();
                Hp = cells.Read<int>();
                HpRes = cells.Read<int>();
                MoveSpeed = cells.Read<int>();
                WaitCd = cells.Read<int>();
                Duration = cells.Read<int>();
                Amount = cells.Read<int>();
                Gold = cells.Read<int>();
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
                    Level = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Atk = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Hp = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    HpRes = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MoveSpeed = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    WaitCd = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Duration = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Amount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Gold = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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
