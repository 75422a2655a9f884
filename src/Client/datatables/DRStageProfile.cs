//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Stage profile table。
    /// </summary>
    public sealed class DRStageProfile : global::Zund.Framework.TableRow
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
        /// 获取Is valid。
        /// </summary>
        public int IsValid
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Wave。
        /// </summary>
        public int Wave
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Next wave。
        /// </summary>
        public string NextWave
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Type。
        /// </summary>
        public string Type
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Shape。
        /// </summary>
        public string Shape
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Custom pos。
        /// </summary>
        public string CustomPos
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Unit code。
        /// </summary>
        public string UnitCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Max wave。
        /// </summary>
        public int MaxWave
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Amount。
        /// </summary>
        public int Amount
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Interval。
        /// </summary>
        public int Interval
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Start time。
        /// </summary>
        public int StartTime
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取End time。
        /// </summary>
        public int EndTime
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Target priority。
        /// </summary>
        public int TargetPriority
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Custom exp。
        /// </summary>
        public int CustomExp
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Camera size。
        /// </summary>
        public int CameraSize
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Warning time。
        /// </summary>
        public int WarningTime
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Broadcast。
        /// </summary>
        public string Broadcast
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Warning text。
        /// </summary>
        public string WarningText
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Warning asset。
        /// </summary>
        public string WarningAsset
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Wave start do。
        /// </summary>
        public string WaveStartDo
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Wave over do。
        /// </summary>
        public string WaveOverDo
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Kill goal。
        /// </summary>
        public int KillGoal
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Body scale。
        /// </summary>
        public int BodyScale
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp scale。
        /// </summary>
        public int HpScale
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Atk scale。
        /// </summary>
        public int AtkScale
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Speed scale。
        /// </summary>
        public int SpeedScale
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Custom coin。
        /// </summary>
        public int CustomCoin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Custom reward exp。
        /// </summary>
        public int CustomRewardExp
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Name", "IsValid", "Wave", "NextWave", "Type", "Shape", "CustomPos", "UnitCode", "MaxWave", "Amount", "Interval", "StartTime", "EndTime", "TargetPriority", "CustomExp", "CameraSize", "WarningTime", "Broadcast", "WarningText", "WarningAsset", "WaveStartDo", "WaveOverDo", "KillGoal", "BodyScale", "HpScale", "AtkScale", "SpeedScale", "CustomCoin", "CustomRewardExp" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "int", "int", "string", "string", "string", "string", "string", "int", "int", "int", "int", "int", "int", "int", "int", "int", "string", "string", "string", "string", "string", "int", "int", "int", "int", "int", "int", "int" };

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
                IsValid = cells.Read<int>();
                Wave = cells.Read<int>();
                NextWave = cells.ReadString();
                Type = cells.ReadString();
                Shape = cells.ReadString();
                CustomPos = cells.ReadString();
                UnitCode = cells.ReadString();
                MaxWave = cells.Read<int>();
                Amount = cells.Read<int>();
                Interval = cells.Read<int>();
                StartTime = cells.Read<int>();
                EndTime = cells.Read<int>();
                TargetPriority = cells.Read<int>();
                CustomExp = cells.Read<int>();
                CameraSize = cells.Read<int>();
                WarningTime = cells.Read<int>();
                Broadcast = cells.ReadString();
                WarningText = cells.ReadString();
                WarningAsset = cells.ReadString();
                WaveStartDo = cells.ReadString();
                WaveOverDo = cells.ReadString();
                KillGoal = cells.Read<int>();
                BodyScale = cells.Read<int>();
                HpScale = cells.Read<int>();
                AtkScale = cells.Read<int>();
                SpeedScale = cells.Read<int>();
                CustomCoin = cells.Read<int>();
                CustomRewardExp = cells.Read<int>();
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
                    IsValid = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Wave = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    NextWave = binaryReader.ReadString();
                    Type = binaryReader.ReadString();
                    Shape = binaryReader.ReadString();
                    CustomPos = binaryReader.ReadString();
                    UnitCode = binaryReader.ReadString();
                    MaxWave = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Amount = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Interval = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    StartTime = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    EndTime = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    TargetPriority = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CustomExp = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CameraSize = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    WarningTime = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Broadcast = binaryReader.ReadString();
                    WarningText = binaryReader.ReadString();
                    WarningAsset = binaryReader.ReadString();
                    WaveStartDo = binaryReader.ReadString();
                    WaveOverDo = binaryReader.ReadString();
                    KillGoal = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    BodyScale = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    HpScale = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AtkScale = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    SpeedScale = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CustomCoin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CustomRewardExp = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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
