//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Character skill table。
    /// </summary>
    public sealed class DRCharacterSkill : global::Zund.Framework.TableRow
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
        /// 获取Name local id。
        /// </summary>
        public string NameLocalId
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
        /// 获取Is valid。
        /// </summary>
        public int IsValid
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Design type。
        /// </summary>
        public int DesignType
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Can effect other building。
        /// </summary>
        public int CanEffectOtherBuilding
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
        /// 获取Show type。
        /// </summary>
        public int ShowType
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
        /// 获取Script params。
        /// </summary>
        public string ScriptParams
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Feature type。
        /// </summary>
        public string FeatureType
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Feature params。
        /// </summary>
        public string FeatureParams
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

        /// <summary>
        /// 获取Icon asset。
        /// </summary>
        public string IconAsset
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Race0 addition。
        /// </summary>
        public int Race0Addition
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Race1 addition。
        /// </summary>
        public int Race1Addition
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Race2 addition。
        /// </summary>
        public int Race2Addition
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Race3 addition。
        /// </summary>
        public int Race3Addition
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Race4 addition。
        /// </summary>
        public int Race4Addition
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Group。
        /// </summary>
        public string Group
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Level", "Name", "Desc", "NameLocalId", "DescLocalId", "IsValid", "DesignType", "CanEffectOtherBuilding", "UseType", "ShowType", "CoolDown", "Radius", "Script", "ScriptParams", "FeatureType", "FeatureParams", "HurtSrc", "HurtDst", "AttachEffect", "Size", "BoxAssetCode", "SkillShowCode", "IconAsset", "Race0Addition", "Race1Addition", "Race2Addition", "Race3Addition", "Race4Addition", "Group" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "int", "string", "string", "string", "string", "int", "int", "int", "int", "int", "int", "int", "string", "string", "string", "string", "string", "string", "string", "int", "string", "string", "string", "int", "int", "int", "int", "int", "string" };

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
                Level = cells.Read<int>();
                Name = cells.ReadString();
                Desc = cells.ReadString();
                NameLocalId = cells.ReadString();
                DescLocalId = cells.ReadString();
                IsValid = cells.Read<int>();
                DesignType = cells.Read<int>();
                CanEffectOtherBuilding = cells.Read<int>();
                UseType = cells.Read<int>();
                ShowType = cells.Read<int>();
                CoolDown = cells.Read<int>();
                Radius = cells.Read<int>();
                Script = cells.ReadString();
                ScriptParams = cells.ReadString();
                FeatureType = cells.ReadString();
                FeatureParams = cells.ReadString();
                HurtSrc = cells.ReadString();
                HurtDst = cells.ReadString();
                AttachEffect = cells.ReadString();
                Size = cells.Read<int>();
                BoxAssetCode = cells.ReadString();
                SkillShowCode = cells.ReadString();
                IconAsset = cells.ReadString();
                Race0Addition = cells.Read<int>();
                Race1Addition = cells.Read<int>();
                Race2Addition = cells.Read<int>();
                Race3Addition = cells.Read<int>();
                Race4Addition = cells.Read<int>();
                Group = cells.ReadString();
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
                    Level = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Name = binaryReader.ReadString();
                    Desc = binaryReader.ReadString();
                    NameLocalId = binaryReader.ReadString();
                    DescLocalId = binaryReader.ReadString();
                    IsValid = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    DesignType = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CanEffectOtherBuilding = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    UseType = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ShowType = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CoolDown = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Radius = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Script = binaryReader.ReadString();
                    ScriptParams = binaryReader.ReadString();
                    FeatureType = binaryReader.ReadString();
                    FeatureParams = binaryReader.ReadString();
                    HurtSrc = binaryReader.ReadString();
                    HurtDst = binaryReader.ReadString();
                    AttachEffect = binaryReader.ReadString();
                    Size = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    BoxAssetCode = binaryReader.ReadString();
                    SkillShowCode = binaryReader.ReadString();
                    IconAsset = binaryReader.ReadString();
                    Race0Addition = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Race1Addition = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Race2Addition = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Race3Addition = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Race4Addition = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Group = binaryReader.ReadString();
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
