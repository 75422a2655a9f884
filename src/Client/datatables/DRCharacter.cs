//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Character table。
    /// </summary>
    public sealed class DRCharacter : global::Zund.Framework.TableRow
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
        /// 获取Asset code。
        /// </summary>
        public string AssetCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Is valid。
        /// </summary>
        public int IsValid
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
        /// 获取Profession。
        /// </summary>
        public int Profession
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Default weapon code。
        /// </summary>
        public string DefaultWeaponCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp max。
        /// </summary>
        public int HpMax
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
        /// 获取Move speed。
        /// </summary>
        public int MoveSpeed
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "AssetCode", "IsValid", "Name", "Desc", "Profession", "DefaultWeaponCode", "HpMax", "Atk", "MoveSpeed" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "int", "string", "string", "int", "string", "int", "int", "int" };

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
                AssetCode = cells.ReadString();
                IsValid = cells.Read<int>();
                Name = cells.ReadString();
                Desc = cells.ReadString();
                Profession = cells.Read<int>();
                DefaultWeaponCode = cells.ReadString();
                HpMax = cells.Read<int>();
                Atk = cells.Read<int>();
                MoveSpeed = cells.Read<int>();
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
                    AssetCode = binaryReader.ReadString();
                    IsValid = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Name = binaryReader.ReadString();
                    Desc = binaryReader.ReadString();
                    Profession = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    DefaultWeaponCode = binaryReader.ReadString();
                    HpMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Atk = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MoveSpeed = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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
