//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Stage table。
    /// </summary>
    public sealed class DRStage : global::Zund.Framework.TableRow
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
        /// 获取Chapter code。
        /// </summary>
        public string ChapterCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Order。
        /// </summary>
        public int Order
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
        /// 获取Is valid。
        /// </summary>
        public int IsValid
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Difficulty。
        /// </summary>
        public int Difficulty
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Mode。
        /// </summary>
        public string Mode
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
        /// 获取Profile code。
        /// </summary>
        public string ProfileCode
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
        /// 获取Total time。
        /// </summary>
        public int TotalTime
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Map asset。
        /// </summary>
        public string MapAsset
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Map pos。
        /// </summary>
        public string MapPos
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Strength。
        /// </summary>
        public int Strength
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Chara birth pos。
        /// </summary>
        public string CharaBirthPos
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Bulid attr team。
        /// </summary>
        public int BulidAttrTeam
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Boss sure skills。
        /// </summary>
        public string BossSureSkills
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Boss random skills amount。
        /// </summary>
        public int BossRandomSkillsAmount
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Boss random skills。
        /// </summary>
        public string BossRandomSkills
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Skill limit。
        /// </summary>
        public string SkillLimit
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Chara random skills。
        /// </summary>
        public string CharaRandomSkills
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取First reward。
        /// </summary>
        public string FirstReward
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Win reward。
        /// </summary>
        public string WinReward
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Lose reward。
        /// </summary>
        public string LoseReward
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Sweep reward。
        /// </summary>
        public string SweepReward
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Revive free。
        /// </summary>
        public int ReviveFree
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Revive max。
        /// </summary>
        public int ReviveMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Revive consume。
        /// </summary>
        public int ReviveConsume
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Show out。
        /// </summary>
        public string ShowOut
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp multi。
        /// </summary>
        public int HpMulti
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Atk multi。
        /// </summary>
        public int AtkMulti
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Refresh skill amount。
        /// </summary>
        public int RefreshSkillAmount
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "ChapterCode", "Order", "Name", "Desc", "IsValid", "Difficulty", "Mode", "AssetCode", "ProfileCode", "Type", "TotalTime", "MapAsset", "MapPos", "Strength", "CharaBirthPos", "BulidAttrTeam", "BossSureSkills", "BossRandomSkillsAmount", "BossRandomSkills", "SkillLimit", "CharaRandomSkills", "FirstReward", "WinReward", "LoseReward", "SweepReward", "ReviveFree", "ReviveMax", "ReviveConsume", "ShowOut", "HpMulti", "AtkMulti", "RefreshSkillAmount" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "int", "string", "string", "int", "int", "string", "string", "string", "int", "int", "string", "string", "int", "string", "int", "string", "int", "string", "string", "string", "string", "string", "string", "string", "int", "int", "int", "string", "int", "int", "int" };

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
                ChapterCode = cells.ReadString();
                Order = cells.Read<int>();
                Name = cells.ReadString();
                Desc = cells.ReadString();
                IsValid = cells.Read<int>();
                Difficulty = cells.Read<int>();
                Mode = cells.ReadString();
                AssetCode = cells.ReadString();
                ProfileCode = cells.ReadString();
                Type = cells.Read<int>();
                TotalTime = cells.Read<int>();
                MapAsset = cells.ReadString();
                MapPos = cells.ReadString();
                Strength = cells.Read<int>();
                CharaBirthPos = cells.ReadString();
                BulidAttrTeam = cells.Read<int>();
                BossSureSkills = cells.ReadString();
                BossRandomSkillsAmount = cells.Read<int>();
                BossRandomSkills = cells.ReadString();
                SkillLimit = cells.ReadString();
                CharaRandomSkills = cells.ReadString();
                FirstReward = cells.ReadString();
                WinReward = cells.ReadString();
                LoseReward = cells.ReadString();
                SweepReward = cells.ReadString();
                ReviveFree = cells.Read<int>();
                ReviveMax = cells.Read<int>();
                ReviveConsume = cells.Read<int>();
                ShowOut = cells.ReadString();
                HpMulti = cells.Read<int>();
                AtkMulti = cells.Read<int>();
                RefreshSkillAmount = cells.Read<int>();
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
                    ChapterCode = binaryReader.ReadString();
                    Order = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Name = binaryReader.ReadString();
                    Desc = binaryReader.ReadString();
                    IsValid = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Difficulty = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Mode = binaryReader.ReadString();
                    AssetCode = binaryReader.ReadString();
                    ProfileCode = binaryReader.ReadString();
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    TotalTime = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MapAsset = binaryReader.ReadString();
                    MapPos = binaryReader.ReadString();
                    Strength = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CharaBirthPos = binaryReader.ReadString();
                    BulidAttrTeam = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    BossSureSkills = binaryReader.ReadString();
                    BossRandomSkillsAmount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    BossRandomSkills = binaryReader.ReadString();
                    SkillLimit = binaryReader.ReadString();
                    CharaRandomSkills = binaryReader.ReadString();
                    FirstReward = binaryReader.ReadString();
                    WinReward = binaryReader.ReadString();
                    LoseReward = binaryReader.ReadString();
                    SweepReward = binaryReader.ReadString();
                    ReviveFree = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ReviveMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ReviveConsume = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ShowOut = binaryReader.ReadString();
                    HpMulti = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AtkMulti = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    RefreshSkillAmount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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
