//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Mall pack table。
    /// </summary>
    public sealed class DRMallPack : global::Zund.Framework.TableRow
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
        /// 获取Type。
        /// </summary>
        public int Type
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
        /// 获取icon asset name。
        /// </summary>
        public string AssetIcon
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Efficient day。
        /// </summary>
        public int EfficientDay
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Disabled day。
        /// </summary>
        public int DisabledDay
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Content。
        /// </summary>
        public string Content
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Guarant content。
        /// </summary>
        public string GuarantContent
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Guarant time。
        /// </summary>
        public int GuarantTime
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Type", "Name", "Desc", "AssetIcon", "EfficientDay", "DisabledDay", "Content", "GuarantContent", "GuarantTime" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "int", "string", "string", "string", "int", "int", "string", "string", "int" };

        public override bool ParseDataRow(string dataRowString, object userData)
        {
            string[] columnStrings = dataRowString.Split(global::ZUND.DataTableExtension.DataSplitSeparators);
            for (int i = 0; i < columnStrings.Length; i++)
            {
                columnStrings[i] = columnStrings[i].Trim(global::ZUND.DataTableExtension.DataTrimSeparators);
            }

            int index = 0;
            try
            {
                index++;
                m_Id = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Code = columnStrings[index++];
                Type = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Name = columnStrings[index++];
                Desc = columnStrings[index++];
                AssetIcon = columnStrings[index++];
                EfficientDay = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                DisabledDay = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Content = columnStrings[index++];
                GuarantContent = columnStrings[index++];
                GuarantTime = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (global::System.Exception exception) when (exception is global::System.FormatException || exception is global::System.OverflowException || exception is global::System.IndexOutOfRangeException)
            {
                throw global::ZUND.DataTableExtension.CreateCellException(m_Id, columnStrings, index - 1, s_ColumnNames[index - 1], s_ColumnTypes[index - 1], exception);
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
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Name = binaryReader.ReadString();
                    Desc = binaryReader.ReadString();
                    AssetIcon = binaryReader.ReadString();
                    EfficientDay = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    DisabledDay = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Content = binaryReader.ReadString();
                    GuarantContent = binaryReader.ReadString();
                    GuarantTime = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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
