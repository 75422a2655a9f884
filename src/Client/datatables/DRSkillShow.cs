//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Skill show table。
    /// </summary>
    public sealed class DRSkillShow : global::Zund.Framework.TableRow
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
        /// 获取Anim name。
        /// </summary>
        public string AnimName
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Anim delay。
        /// </summary>
        public int AnimDelay
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Anim length。
        /// </summary>
        public int AnimLength
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Sfx code。
        /// </summary>
        public string SfxCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Fx fire。
        /// </summary>
        public string FxFire
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Fx hit。
        /// </summary>
        public string FxHit
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Fx hit area。
        /// </summary>
        public string FxHitArea
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Fx bullet。
        /// </summary>
        public string FxBullet
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "AnimName", "AnimDelay", "AnimLength", "SfxCode", "FxFire", "FxHit", "FxHitArea", "FxBullet" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "int", "int", "string", "string", "string", "string", "string" };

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
                AnimName = cells.ReadString();
                AnimDelay = cells.Read<int>();
                AnimLength = cells.Read<int>();
                SfxCode = cells.ReadString();
                FxFire = cells.ReadString();
                FxHit = cells.ReadString();
                FxHitArea = cells.ReadString();
                FxBullet = cells.ReadString();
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
                    AnimName = binaryReader.ReadString();
                    AnimDelay = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AnimLength = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    SfxCode = binaryReader.ReadString();
                    FxFire = binaryReader.ReadString();
                    FxHit = binaryReader.ReadString();
                    FxHitArea = binaryReader.ReadString();
                    FxBullet = binaryReader.ReadString();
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
