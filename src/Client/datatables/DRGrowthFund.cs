//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Growth fund table。
    /// </summary>
    public sealed class DRGrowthFund : global::Zund.Framework.TableRow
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
        /// 获取level。
        /// </summary>
        public int Level
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取name text。
        /// </summary>
        public string Name
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Base bonus。
        /// </summary>
        public string BaseBonus
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Pay bonus。
        /// </summary>
        public string PayBonus
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Pay bonus2。
        /// </summary>
        public string PayBonus2
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Level", "Name", "BaseBonus", "PayBonus", "PayBonus2" };

        private static readonly string[] s_ColumnTypes = { "", "int", "int", "string", "string", "string", "string" };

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
                Level = cells.Read<int>();
                Name = cells.ReadString();
                BaseBonus = cells.ReadString();
                PayBonus = cells.ReadString();
                PayBonus2 = cells.ReadString();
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
                    Level = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Name = binaryReader.ReadString();
                    BaseBonus = binaryReader.ReadString();
                    PayBonus = binaryReader.ReadString();
                    PayBonus2 = binaryReader.ReadString();
                }
            }

            GeneratePropertyArray();
            return true;
        }

        private global::System.Collections.Generic.KeyValuePair<int, string>[] m_PayBonus = null;

        public int PayBonusCount
        {
            get { return m_PayBonus.Length; }
        }

        public string GetPayBonus(int id)
        {
            foreach (global::System.Collections.Generic.KeyValuePair<int, string> i in m_PayBonus)
            {
                if (i.Key == id)
                {
                    return i.Value;
                }
            }

            throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetPayBonus with invalid id '{0}'.", id));
        }

        public string GetPayBonusAt(int index)
        {
            if (index < 0 || index >= m_PayBonus.Length)
            {
                throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetPayBonusAt with invalid index '{0}'.", index));
            }

            return m_PayBonus[index].Value;
        }

        private void GeneratePropertyArray()
        {
            m_PayBonus = new global::System.Collections.Generic.KeyValuePair<int, string>[]
            {
                new global::System.Collections.Generic.KeyValuePair<int, string>(2, PayBonus2),
            };
        }
    }
}
