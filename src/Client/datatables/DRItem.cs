//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Item table。
    /// </summary>
    public sealed class DRItem : global::Zund.Framework.TableRow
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
        /// 获取Type group。
        /// </summary>
        public int TypeGroup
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
        /// 获取Color。
        /// </summary>
        public int Color
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Describe。
        /// </summary>
        public string Describe
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取asset code。
        /// </summary>
        public string AssetCode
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
        /// 获取Use lv。
        /// </summary>
        public int UseLv
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Stack count。
        /// </summary>
        public int StackCount
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Quick use。
        /// </summary>
        public int QuickUse
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Source。
        /// </summary>
        public string Source
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Name", "TypeGroup", "Type", "Color", "Describe", "AssetCode", "AssetIcon", "UseLv", "StackCount", "QuickUse", "Source" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "int", "int", "int", "string", "string", "string", "int", "int", "int", "string" };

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
                TypeGroup = cells.Read<int>();
                Type = cells.Read<int>();
                Color = cells.Read<int>();
                Describe = cells.ReadString();
                AssetCode = cells.ReadString();
                AssetIcon = cells.ReadString();
                UseLv = cells.Read<int>();
                StackCount = cells.Read<int>();
                QuickUse = cells.Read<int>();
                Source = cells.ReadString();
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
                    TypeGroup = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Color = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Describe = binaryReader.ReadString();
                    AssetCode = binaryReader.ReadString();
                    AssetIcon = binaryReader.ReadString();
                    UseLv = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    StackCount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    QuickUse = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Source = binaryReader.ReadString();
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
