//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Pet movement table。
    /// </summary>
    public sealed class DRPetMovement : global::Zund.Framework.TableRow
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
        /// 获取Pos。
        /// </summary>
        public string Pos
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Layer。
        /// </summary>
        public int Layer
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Flying。
        /// </summary>
        public int Flying
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Speed。
        /// </summary>
        public int Speed
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Gravity。
        /// </summary>
        public int Gravity
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Shadow offset。
        /// </summary>
        public int ShadowOffset
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Offset horizontal length。
        /// </summary>
        public int OffsetHorizontalLength
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Offset horizontal period。
        /// </summary>
        public int OffsetHorizontalPeriod
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Offset vertical length。
        /// </summary>
        public int OffsetVerticalLength
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Offset vertical period。
        /// </summary>
        public int OffsetVerticalPeriod
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Stride time。
        /// </summary>
        public int StrideTime
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Stride interval。
        /// </summary>
        public int StrideInterval
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Rotating velocity。
        /// </summary>
        public int RotatingVelocity
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Pos", "Layer", "Flying", "Speed", "Gravity", "ShadowOffset", "OffsetHorizontalLength", "OffsetHorizontalPeriod", "OffsetVerticalLength", "OffsetVerticalPeriod", "StrideTime", "StrideInterval", "RotatingVelocity" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int" };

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
                Pos = cells.ReadString();
                Layer = cells.Read<int>();
                Flying = cells.Read<int>();
                Speed = cells.Read<int>();
                Gravity = cells.Read<int>();
                ShadowOffset = cells.Read<int>();
                OffsetHorizontalLength = cells.Read<int>();
                OffsetHorizontalPeriod = cells.Read<int>();
                OffsetVerticalLength = cells.Read<int>();
                OffsetVerticalPeriod = cells.Read<int>();
                StrideTime = cells.Read<int>();
                StrideInterval = cells.Read<int>();
                RotatingVelocity = cells.Read<int>();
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
                    Pos = binaryReader.ReadString();
                    Layer = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Flying = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Speed = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Gravity = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ShadowOffset = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    OffsetHorizontalLength = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    OffsetHorizontalPeriod = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    OffsetVerticalLength = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    OffsetVerticalPeriod = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    StrideTime = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    StrideInterval = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    RotatingVelocity = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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
