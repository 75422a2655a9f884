//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Monster skill table。
    /// </summary>
    public sealed class DRMonsterSkill : global::Zund.Framework.TableRow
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
        /// 获取Cool down。
        /// </summary>
        public int CoolDown
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Radius。
        /// </summary>
        public int Radius
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Script。
        /// </summary>
        public string Script
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Use type。
        /// </summary>
        public int UseType
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Script params。
        /// </summary>
        public string ScriptParams
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hurt src。
        /// </summary>
        public string HurtSrc
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hurt dst。
        /// </summary>
        public string HurtDst
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Attach effect。
        /// </summary>
        public string AttachEffect
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Size。
        /// </summary>
        public int Size
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Box asset code。
        /// </summary>
        public string BoxAssetCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Skill show code。
        /// </summary>
        public string SkillShowCode
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "IsValid", "Name", "Desc", "CoolDown", "Radius", "Script", "UseType", "ScriptParams", "HurtSrc", "HurtDst", "AttachEffect", "Size", "BoxAssetCode", "SkillShowCode" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "int", "string", "string", "int", "int", "string", "int", "string", "string", "string", "string", "int", "string", "string" };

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
                IsValid = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Name = columnStrings[index++];
                Desc = columnStrings[index++];
                CoolDown = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Radius = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Script = columnStrings[index++];
                UseType = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                ScriptParams = columnStrings[index++];
                HurtSrc = columnStrings[index++];
                HurtDst = columnStrings[index++];
                AttachEffect = columnStrings[index++];
                Size = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                BoxAssetCode = columnStrings[index++];
                SkillShowCode = columnStrings[index++];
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
                    IsValid = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Name = binaryReader.ReadString();
                    Desc = binaryReader.ReadString();
                    CoolDown = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Radius = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Script = binaryReader.ReadString();
                    UseType = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ScriptParams = binaryReader.ReadString();
                    HurtSrc = binaryReader.ReadString();
                    HurtDst = binaryReader.ReadString();
                    AttachEffect = binaryReader.ReadString();
                    Size = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    BoxAssetCode = binaryReader.ReadString();
                    SkillShowCode = binaryReader.ReadString();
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
