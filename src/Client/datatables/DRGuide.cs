//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Guide table。
    /// </summary>
    public sealed class DRGuide : global::Zund.Framework.TableRow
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
        /// 获取Group code。
        /// </summary>
        public string GroupCode
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取order of the step。
        /// </summary>
        public int Order
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Form id。
        /// </summary>
        public string FormId
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Ui name。
        /// </summary>
        public string UiName
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取description text。
        /// </summary>
        public string Desc
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Mask type。
        /// </summary>
        public string MaskType
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Mask delay。
        /// </summary>
        public int MaskDelay
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Trigger type。
        /// </summary>
        public string TriggerType
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Trigger value。
        /// </summary>
        public string TriggerValue
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Trigger action。
        /// </summary>
        public string TriggerAction
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Action。
        /// </summary>
        public string Action
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Tip offset。
        /// </summary>
        public string TipOffset
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Tip type。
        /// </summary>
        public int TipType
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Action value。
        /// </summary>
        public string ActionValue
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Complete conditions。
        /// </summary>
        public string CompleteConditions
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Complete action。
        /// </summary>
        public string CompleteAction
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Trigger report。
        /// </summary>
        public string TriggerReport
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Complete report。
        /// </summary>
        public string CompleteReport
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "GroupCode", "Order", "FormId", "UiName", "Desc", "MaskType", "MaskDelay", "TriggerType", "TriggerValue", "TriggerAction", "Action", "TipOffset", "TipType", "ActionValue", "CompleteConditions", "CompleteAction", "TriggerReport", "CompleteReport" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "int", "string", "string", "string", "string", "int", "string", "string", "string", "string", "string", "int", "string", "string", "string", "string", "string" };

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
                GroupCode = cells.ReadString();
                Order = cells.Read<int>();
                FormId = cells.ReadString();
                UiName = cells.ReadString();
                Desc = cells.ReadString();
                MaskType = cells.ReadString();
                MaskDelay = cells.Read<int>();
                TriggerType = cells.ReadString();
                TriggerValue = cells.ReadString();
                TriggerAction = cells.ReadString();
                Action = cells.ReadString();
                TipOffset = cells.ReadString();
                TipType = cells.Read<int>();
                ActionValue = cells.ReadString();
                CompleteConditions = cells.ReadString();
                CompleteAction = cells.ReadString();
                TriggerReport = cells.ReadString();
                CompleteReport = cells.ReadString();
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
                    GroupCode = binaryReader.ReadString();
                    Order = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    FormId = binaryReader.ReadString();
                    UiName = binaryReader.ReadString();
                    Desc = binaryReader.ReadString();
                    MaskType = binaryReader.ReadString();
                    MaskDelay = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    TriggerType = binaryReader.ReadString();
                    TriggerValue = binaryReader.ReadString();
                    TriggerAction = binaryReader.ReadString();
                    Action = binaryReader.ReadString();
                    TipOffset = binaryReader.ReadString();
                    TipType = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ActionValue = binaryReader.ReadString();
                    CompleteConditions = binaryReader.ReadString();
                    CompleteAction = binaryReader.ReadString();
                    TriggerReport = binaryReader.ReadString();
                    CompleteReport = binaryReader.ReadString();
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
