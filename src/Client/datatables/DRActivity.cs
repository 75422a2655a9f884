//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Activity table。
    /// </summary>
    public sealed class DRActivity : global::Zund.Framework.TableRow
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
        /// 获取title text。
        /// </summary>
        public string Title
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
        /// 获取Param。
        /// </summary>
        public string Param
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
        /// 获取Theme。
        /// </summary>
        public int Theme
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取List show。
        /// </summary>
        public int ListShow
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Type", "Title", "Desc", "Param", "TimeBegin", "TimeEnd", "Theme", "ListShow" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "int", "string", "string", "string", "int", "int", "int", "int" };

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
                Type = cells.Read<int>();
                Title = cells.ReadString();
                Desc = cells.ReadString();
                Param = cells.ReadString();
                TimeBegin = cells.Read<int>();
                TimeEnd = cells.Read<int>();
                Theme = cells.Read<int>();
                ListShow = cells.Read<int>();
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
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Title = binaryReader.ReadString();
                    Desc = binaryReader.ReadString();
                    Param = binaryReader.ReadString();
                    TimeBegin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    TimeEnd = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Theme = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ListShow = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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
