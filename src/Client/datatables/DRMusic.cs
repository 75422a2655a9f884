//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Background music。
    /// </summary>
    public sealed class DRMusic : global::Zund.Framework.TableRow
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
        /// 获取Asset name。
        /// </summary>
        public string AssetName
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Volume。
        /// </summary>
        public float Volume
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "", "AssetName", "Volume" };

        private static readonly string[] s_ColumnTypes = { "", "int", "", "string", "float" };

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
                index++;
                AssetName = columnStrings[index++];
                Volume = global::System.Single.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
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
                    AssetName = binaryReader.ReadString();
                    Volume = binaryReader.ReadSingle();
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
