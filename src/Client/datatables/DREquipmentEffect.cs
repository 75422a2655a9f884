//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Equipment effect table。
    /// </summary>
    public sealed class DREquipmentEffect : global::Zund.Framework.TableRow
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
        /// 获取Color。
        /// </summary>
        public int Color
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
        /// 获取Hp add min。
        /// </summary>
        public int HpAddMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp add max。
        /// </summary>
        public int HpAddMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp res add min。
        /// </summary>
        public int HpResAddMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Hp res add max。
        /// </summary>
        public int HpResAddMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Atk add min。
        /// </summary>
        public int AtkAddMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Atk add max。
        /// </summary>
        public int AtkAddMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri min。
        /// </summary>
        public int CriMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri max。
        /// </summary>
        public int CriMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri dmg min。
        /// </summary>
        public int CriDmgMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri dmg max。
        /// </summary>
        public int CriDmgMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri res min。
        /// </summary>
        public int CriResMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Cri res max。
        /// </summary>
        public int CriResMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Miss min。
        /// </summary>
        public int MissMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Miss max。
        /// </summary>
        public int MissMax
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Block min。
        /// </summary>
        public int BlockMin
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Block max。
        /// </summary>
        public int BlockMax
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Color", "Desc", "HpAddMin", "HpAddMax", "HpResAddMin", "HpResAddMax", "AtkAddMin", "AtkAddMax", "CriMin", "CriMax", "CriDmgMin", "CriDmgMax", "CriResMin", "CriResMax", "MissMin", "MissMax", "BlockMin", "BlockMax" };

        private static readonly string[] s_ColumnTypes = { "", "int", "int", "string", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int", "int" };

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
                Color = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                Desc = columnStrings[index++];
                HpAddMin = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                HpAddMax = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                HpResAddMin = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                HpResAddMax = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                AtkAddMin = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                AtkAddMax = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                CriMin = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                CriMax = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                CriDmgMin = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                CriDmgMax = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                CriResMin = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                CriResMax = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                MissMin = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                MissMax = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                BlockMin = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
                BlockMax = global::System.Int32.Parse(columnStrings[index++], global::System.Globalization.CultureInfo.InvariantCulture);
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
                    Color = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Desc = binaryReader.ReadString();
                    HpAddMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    HpAddMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    HpResAddMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    HpResAddMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AtkAddMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    AtkAddMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriDmgMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriDmgMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriResMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    CriResMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MissMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MissMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    BlockMin = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    BlockMax = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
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
