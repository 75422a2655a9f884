//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Chapter table。
    /// </summary>
    public sealed class DRChapter : global::Zund.Framework.TableRow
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
        /// 获取Index。
        /// </summary>
        public int Index
        {
            get;
            private set;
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
        /// 获取Type。
        /// </summary>
        public int Type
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
        /// 获取Title。
        /// </summary>
        public string Title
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
        /// 获取Asset cover。
        /// </summary>
        public string AssetCover
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Asset prefab。
        /// </summary>
        public string AssetPrefab
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Island asset prefab。
        /// </summary>
        public string IslandAssetPrefab
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Amount common。
        /// </summary>
        public int AmountCommon
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Amount difficulty。
        /// </summary>
        public int AmountDifficulty
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Index", "Code", "Type", "Name", "Title", "Desc", "AssetCover", "AssetPrefab", "IslandAssetPrefab", "AmountCommon", "AmountDifficulty" };

        private static readonly string[] s_ColumnTypes = { "", "int", "int", "string", "int", "string", "string", "string", "string", "string", "string", "int", "int" };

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
                Index = cells.Read<int>();
                Code = cells.ReadString();
                Type = cells.Read<int>();
                Name = cells.ReadString();
                Title = cells.ReadString();
                Desc = cells.ReadString();
                AssetCover = cells.ReadString();
                AssetPrefab = cells.ReadString();
                IslandAssetPrefab = cells.ReadString();
                AmountCommon = cells.Read<int>();
                AmountDifficulty = cells.Read<int>();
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
                    Index = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Code = binaryReader.ReadString();
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Name = binaryReader.ReadString();
                    Title = binaryReader.ReadString();
                    Desc = binaryReader.ReadString();
                    AssetCover = binaryReader.ReadString();
                    AssetPrefab = binaryReader.ReadString();
                    IslandAssetPrefab = binaryReader.ReadString();
                    AmountCommon = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AmountDifficulty = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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
