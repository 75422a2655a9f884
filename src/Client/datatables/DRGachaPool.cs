//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Gacha pool table。
    /// </summary>
    public sealed class DRGachaPool : global::Zund.Framework.TableRow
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
        /// 获取title text。
        /// </summary>
        public string Title
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取start time。
        /// </summary>
        public int TimeBegin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取end time。
        /// </summary>
        public int TimeEnd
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
        /// 获取Base amount。
        /// </summary>
        public int BaseAmount
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Base color。
        /// </summary>
        public int BaseColor
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Special item。
        /// </summary>
        public string SpecialItem
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cost。
        /// </summary>
        public string Cost
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取One amount。
        /// </summary>
        public int OneAmount
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Ten amount。
        /// </summary>
        public int TenAmount
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取icon asset name。
        /// </summary>
        public string AssetIcon
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取scene-object asset name。
        /// </summary>
        public string AssetPrefab
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Info ratio。
        /// </summary>
        public string InfoRatio
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Title", "TimeBegin", "TimeEnd", "Desc", "Type", "BaseAmount", "BaseColor", "SpecialItem", "Cost", "OneAmount", "TenAmount", "AssetIcon", "AssetPrefab", "InfoRatio" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "int", "int", "string", "int", "int", "int", "string", "string", "int", "int", "string", "string", "string" };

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
                Title = cells.ReadString();
                TimeBegin = cells.Read<int>();
                TimeEnd = cells.Read<int>();
                Desc = cells.ReadString();
                Type = cells.Read<int>();
                BaseAmount = cells.Read<int>();
                BaseColor = cells.Read<int>();
                SpecialItem = cells.ReadString();
                Cost = cells.ReadString();
                OneAmount = cells.Read<int>();
                TenAmount = cells.Read<int>();
                AssetIcon = cells.ReadString();
                AssetPrefab = cells.ReadString();
                InfoRatio = cells.ReadString();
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
                    Title = binaryReader.ReadString();
                    TimeBegin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    TimeEnd = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Desc = binaryReader.ReadString();
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    BaseAmount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    BaseColor = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    SpecialItem = binaryReader.ReadString();
                    Cost = binaryReader.ReadString();
                    OneAmount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    TenAmount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AssetIcon = binaryReader.ReadString();
                    AssetPrefab = binaryReader.ReadString();
                    InfoRatio = binaryReader.ReadString();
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
