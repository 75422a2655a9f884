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
                Name = columnStrings[index++];
                Desc = columnStrings[index++];
                Feature = columnStrings[index++];
                AssetCode = columnStrings[index++];
                IsValid = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Type = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Race = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Pos = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Class = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                DisType = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                SkillCode1 = columnStrings[index++];
                SkillCode2 = columnStrings[index++];
                SkillCode3 = columnStrings[index++];
                SkillCode4 = columnStrings[index++];
                SkillCode5 = columnStrings[index++];
                HpMax = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Atk = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                MoveSpeed = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Mass = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Scale = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Exp = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                AiScript = columnStrings[index++];
                SpValue = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                PropDropRatio = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                RaceBuilding = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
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
