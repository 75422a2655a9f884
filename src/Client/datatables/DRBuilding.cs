//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Building table。
    /// </summary>
    public sealed class DRBuilding : global::Zund.Framework.TableRow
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
        /// 获取Team。
        /// </summary>
        public int Team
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
        /// 获取Is valid。
        /// </summary>
        public int IsValid
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Level。
        /// </summary>
        public int Level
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
        /// 获取Type。
        /// </summary>
        public int Type
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Can invincible。
        /// </summary>
        public int CanInvincible
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp max。
        /// </summary>
        public int HpMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Atk。
        /// </summary>
        public int Atk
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
        /// 获取Skill code1。
        /// </summary>
        public string SkillCode1
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Skill level1。
        /// </summary>
        public int SkillLevel1
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Revive time。
        /// </summary>
        public int ReviveTime
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Can be attacked。
        /// </summary>
        public int CanBeAttacked
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Team", "AssetCode", "IsValid", "Level", "Name", "Desc", "Type", "CanInvincible", "HpMax", "Atk", "MoveSpeed", "SkillCode1", "SkillLevel1", "ReviveTime", "CanBeAttacked" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "int", "string", "int", "int", "string", "string", "int", "int", "int", "int", "int", "string", "int", "int", "int" };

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
                Team = cells.Read<int>();
                AssetCode = cells.ReadString();
                IsValid = cells.Read<int>();
                Level = cells.Read<int>();
                Name = cells.ReadString();
                Desc = cells.ReadString();
                Type = cells.Read<int>();
                CanInvincible = cells.Read<int>();
                HpMax = cells.Read<int>();
                Atk = cells.Read<int>();
                MoveSpeed = cells.Read<int>();
                SkillCode1 = cells.ReadString();
                SkillLevel1 = cells.Read<int>();
                ReviveTime = cells.Read<int>();
                CanBeAttacked = cells.Read<int>();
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
                    Team = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AssetCode = binaryReader.ReadString();
                    IsValid = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Level = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Name = binaryReader.ReadString();
                    Desc = binaryReader.ReadString();
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CanInvincible = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    HpMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Atk = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MoveSpeed = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    SkillCode1 = binaryReader.ReadString();
                    SkillLevel1 = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ReviveTime = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CanBeAttacked = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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

        private global::System.Collections.Generic.KeyValuePair<int, int>[] m_SkillLevel = null;

        public int SkillLevelCount
        {
            get { return m_SkillLevel.Length; }
        }

        public int GetSkillLevel(int id)
        {
            foreach (global::System.Collections.Generic.KeyValuePair<int, int> i in m_SkillLevel)
            {
                if (i.Key == id)
                {
                    return i.Value;
                }
            }

            throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetSkillLevel with invalid id '{0}'.", id));
        }

        public int GetSkillLevelAt(int index)
        {
            if (index < 0 || index >= m_SkillLevel.Length)
            {
                throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetSkillLevelAt with invalid index '{0}'.", index));
            }

            return m_SkillLevel[index].Value;
        }

        private void GeneratePropertyArray()
        {
            m_SkillCode = new global::System.Collections.Generic.KeyValuePair<int, string>[]
            {
                new global::System.Collections.Generic.KeyValuePair<int, string>(1, SkillCode1),
            };

            m_SkillLevel = new global::System.Collections.Generic.KeyValuePair<int, int>[]
            {
                new global::System.Collections.Generic.KeyValuePair<int, int>(1, SkillLevel1),
            };
        }
    }
}
