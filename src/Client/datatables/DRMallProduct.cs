//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Mall product table。
    /// </summary>
    public sealed class DRMallProduct : global::Zund.Framework.TableRow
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
        /// 获取name text。
        /// </summary>
        public string Name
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
        /// 获取Get type。
        /// </summary>
        public new int GetType
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Get code。
        /// </summary>
        public string GetCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Get amount。
        /// </summary>
        public int GetAmount
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Ex type。
        /// </summary>
        public int ExType
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Ex code。
        /// </summary>
        public string ExCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Ex amount。
        /// </summary>
        public int ExAmount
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
        /// 获取Adv times。
        /// </summary>
        public int AdvTimes
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Fresh type。
        /// </summary>
        public int FreshType
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Is confirm。
        /// </summary>
        public int IsConfirm
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取display order。
        /// </summary>
        public int Order
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Discount。
        /// </summary>
        public int Discount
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
        /// 获取background asset name。
        /// </summary>
        public string AssetBg
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Is back。
        /// </summary>
        public int IsBack
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Back amount first。
        /// </summary>
        public string BackAmountFirst
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Back amount。
        /// </summary>
        public string BackAmount
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Name", "Desc", "Type", "GetType", "GetCode", "GetAmount", "ExType", "ExCode", "ExAmount", "Times", "AdvTimes", "FreshType", "IsConfirm", "Order", "Discount", "AssetIcon", "AssetBg", "IsBack", "BackAmountFirst", "BackAmount" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "string", "int", "int", "string", "int", "int", "string", "int", "int", "int", "int", "int", "int", "int", "string", "string", "int", "string", "string" };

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
                GetType = cells.Read<int>();
                GetCode = cells.ReadString();
                GetAmount = cells.Read<int>();
                ExType = cells.Read<int>();
                ExCode = cells.ReadString();
                ExAmount = cells.Read<int>();
                Times = cells.Read<int>();
                AdvTimes = cells.Read<int>();
                FreshType = cells.Read<int>();
                IsConfirm = cells.Read<int>();
                Order = cells.Read<int>();
                Discount = cells.Read<int>();
                AssetIcon = cells.ReadString();
                AssetBg = cells.ReadString();
                IsBack = cells.Read<int>();
                BackAmountFirst = cells.ReadString();
                BackAmount = cells.ReadString();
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
                    GetType = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    GetCode = binaryReader.ReadString();
                    GetAmount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ExType = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ExCode = binaryReader.ReadString();
                    ExAmount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Times = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AdvTimes = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    FreshType = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    IsConfirm = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Order = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Discount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AssetIcon = binaryReader.ReadString();
                    AssetBg = binaryReader.ReadString();
                    IsBack = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    BackAmountFirst = binaryReader.ReadString();
                    BackAmount = binaryReader.ReadString();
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
