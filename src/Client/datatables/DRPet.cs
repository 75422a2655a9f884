//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Pet table。
    /// </summary>
    public sealed class DRPet : global::Zund.Framework.TableRow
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
        /// 获取Name local id。
        /// </summary>
        public string NameLocalId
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
        /// 获取Desc local id。
        /// </summary>
        public string DescLocalId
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
        /// 获取Skill code1。
        /// </summary>
        public string SkillCode1
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Skill code2。
        /// </summary>
        public string SkillCode2
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Sp skill code。
        /// </summary>
        public string SpSkillCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Asset code。
        /// </summary>
        public string AssetCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Tags。
        /// </summary>
        public string Tags
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Move speed。
        /// </summary>
        public int MoveSpeed
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Wait cd。
        /// </summary>
        public int WaitCd
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Duration。
        /// </summary>
        public int Duration
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Ai script。
        /// </summary>
        public string AiScript
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Follow range。
        /// </summary>
        public string FollowRange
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
        /// 获取Synthesis rewards。
        /// </summary>
        public string SynthesisRewards
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Synthesis amount。
        /// </summary>
        public int SynthesisAmount
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Level up rewards。
        /// </summary>
        public string LevelUpRewards
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Can fly。
        /// </summary>
        public int CanFly
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "IsValid", "Name", "NameLocalId", "Desc", "DescLocalId", "Type", "SkillCode1", "SkillCode2", "SpSkillCode", "AssetCode", "Tags", "MoveSpeed", "WaitCd", "Duration", "AiScript", "FollowRange", "Size", "SynthesisRewards", "SynthesisAmount", "LevelUpRewards", "CanFly" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "int", "string", "string", "string", "string", "int", "string", "string", "string", "string", "string", "int", "int", "int", "string", "string", "int", "string", "int", "string", "int" };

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
                IsValid = cells.Read<int>();
                Name = cells.ReadString();
                NameLocalId = cells.ReadString();
                Desc = cells.ReadString();
                DescLocalId = cells.ReadString();
                Type = cells.Read<int>();
                SkillCode1 = cells.ReadString();
                SkillCode2 = cells.ReadString();
                SpSkillCode = cells.ReadString();
                AssetCode = cells.ReadString();
                Tags = cells.ReadString();
                MoveSpeed = cells.Read<int>();
                WaitCd = cells.Read<int>();
                Duration = cells.Read<int>();
                AiScript = cells.ReadString();
                FollowRange = cells.ReadString();
                Size = cells.Read<int>();
                SynthesisRewards = cells.ReadString();
                SynthesisAmount = cells.Read<int>();
                LevelUpRewards = cells.ReadString();
                CanFly = cells.Read<int>();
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
                    IsValid = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Name = binaryReader.ReadString();
                    NameLocalId = binaryReader.ReadString();
                    Desc = binaryReader.ReadString();
                    DescLocalId = binaryReader.ReadString();
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    SkillCode1 = binaryReader.ReadString();
                    SkillCode2 = binaryReader.ReadString();
                    SpSkillCode = binaryReader.ReadString();
                    AssetCode = binaryReader.ReadString();
                    Tags = binaryReader.ReadString();
                    MoveSpeed = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    WaitCd = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Duration = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AiScript = binaryReader.ReadString();
                    FollowRange = binaryReader.ReadString();
                    Size = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    SynthesisRewards = binaryReader.ReadString();
                    SynthesisAmount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    LevelUpRewards = binaryReader.ReadString();
                    CanFly = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                }
            }

            GeneratePropertyArray();
            return true;
        }

        private global::System.Collections.Generic.KeyValuePair<int, string>[] m_SkillCode = null;

        public int SkillCodeCount
        {
            get { return m_SkillCode.Length; }
        }

        public string GetSkillCode(int id)
        {
            foreach (global::System.Collections.Generic.KeyValuePair<int, string> i in m_SkillCode)
            {
                if (i.Key == id)
                {
                    return i.Value;
                }
            }

            throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetSkillCode with invalid id '{0}'.", id));
        }

        public string GetSkillCodeAt(int index)
        {
            if (index < 0 || index >= m_SkillCode.Length)
            {
                throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetSkillCodeAt with invalid index '{0}'.", index));
            }

            return m_SkillCode[index].Value;
        }

        private void GeneratePropertyArray()
        {
            m_SkillCode = new global::System.Collections.Generic.KeyValuePair<int, string>[]
            {
                new global::System.Collections.Generic.KeyValuePair<int, string>(1, SkillCode1),
                new global::System.Collections.Generic.KeyValuePair<int, string>(2, SkillCode2),
            };
        }
    }
}
