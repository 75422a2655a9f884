//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Monster table。
    /// </summary>
    public sealed class DRMonster : global::Zund.Framework.TableRow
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
        /// 获取Feature。
        /// </summary>
        public string Feature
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
        /// 获取Type。
        /// </summary>
        public int Type
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Race。
        /// </summary>
        public int Race
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Pos。
        /// </summary>
        public int Pos
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Class。
        /// </summary>
        public int Class
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Dis type。
        /// </summary>
        public int DisType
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
        /// 获取Skill code3。
        /// </summary>
        public string SkillCode3
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Skill code4。
        /// </summary>
        public string SkillCode4
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Skill code5。
        /// </summary>
        public string SkillCode5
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
        /// 获取Mass。
        /// </summary>
        public int Mass
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Scale。
        /// </summary>
        public int Scale
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Exp。
        /// </summary>
        public int Exp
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
        /// 获取Sp value。
        /// </summary>
        public int SpValue
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Prop drop ratio。
        /// </summary>
        public int PropDropRatio
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Race building。
        /// </summary>
        public int RaceBuilding
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Name", "Desc", "Feature", "AssetCode", "IsValid", "Type", "Race", "Pos", "Class", "DisType", "SkillCode1", "SkillCode2", "SkillCode3", "SkillCode4", "SkillCode5", "HpMax", "Atk", "MoveSpeed", "Mass", "Scale", "Exp", "AiScript", "SpValue", "PropDropRatio", "RaceBuilding" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "string", "string", "string", "int", "int", "int", "int", "int", "int", "string", "string", "string", "string", "string", "int", "int", "int", "int", "int", "int", "string", "int", "int", "int" };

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
                Feature = cells.ReadString();
                AssetCode = cells.ReadString();
                IsValid = cells.Read<int>();
                Type = cells.Read<int>();
                Race = cells.Read<int>();
                Pos = cells.Read<int>();
                Class = cells.Read<int>();
                DisType = cells.Read<int>();
                SkillCode1 = cells.ReadString();
                SkillCode2 = cells.ReadString();
                SkillCode3 = cells.ReadString();
                SkillCode4 = cells.ReadString();
                SkillCode5 = cells.ReadString();
                HpMax = cells.Read<int>();
                Atk = cells.Read<int>();
                MoveSpeed = cells.Read<int>();
                Mass = cells.Read<int>();
                Scale = cells.Read<int>();
                Exp = cells.Read<int>();
                AiScript = cells.ReadString();
                SpValue = cells.Read<int>();
                PropDropRatio = cells.Read<int>();
                RaceBuilding = cells.Read<int>();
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
                    Feature = binaryReader.ReadString();
                    AssetCode = binaryReader.ReadString();
                    IsValid = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Race = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Pos = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Class = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    DisType = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    SkillCode1 = binaryReader.ReadString();
                    SkillCode2 = binaryReader.ReadString();
                    SkillCode3 = binaryReader.ReadString();
                    SkillCode4 = binaryReader.ReadString();
                    SkillCode5 = binaryReader.ReadString();
                    HpMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Atk = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MoveSpeed = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Mass = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Scale = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Exp = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AiScript = binaryReader.ReadString();
                    SpValue = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    PropDropRatio = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    RaceBuilding = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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
                new global::System.Collections.Generic.KeyValuePair<int, string>(3, SkillCode3),
                new global::System.Collections.Generic.KeyValuePair<int, string>(4, SkillCode4),
                new global::System.Collections.Generic.KeyValuePair<int, string>(5, SkillCode5),
            };
        }
    }
}
