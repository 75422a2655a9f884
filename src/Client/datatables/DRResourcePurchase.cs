//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Resource purchase table。
    /// </summary>
    public sealed class DRResourcePurchase : global::Zund.Framework.TableRow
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
        /// 获取Type。
        /// </summary>
        public int Type
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Num。
        /// </summary>
        public int Num
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Count。
        /// </summary>
        public int Count
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Prop1。
        /// </summary>
        public string Prop1
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Number1。
        /// </summary>
        public int Number1
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Prop2。
        /// </summary>
        public string Prop2
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Number2。
        /// </summary>
        public int Number2
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Type", "Num", "Count", "Prop1", "Number1", "Prop2", "Number2" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "int", "int", "int", "string", "int", "string", "int" };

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
                Type = cells.Read<int>();
                Num = cells.Read<int>();
                Count = cells.Read<int>();
                Prop1 = cells.ReadString();
                Number1 = cells.Read<int>();
                Prop2 = cells.ReadString();
                Number2 = cells.Read<int>();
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
                    Type = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Num = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Count = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Prop1 = binaryReader.ReadString();
                    Number1 = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Prop2 = binaryReader.ReadString();
                    Number2 = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                }
            }

            GeneratePropertyArray();
            return true;
        }

        private global::System.Collections.Generic.KeyValuePair<int, string>[] m_Prop = null;

        public int PropCount
        {
            get { return m_Prop.Length; }
        }

        public string GetProp(int id)
        {
            foreach (global::System.Collections.Generic.KeyValuePair<int, string> i in m_Prop)
            {
                if (i.Key == id)
                {
                    return i.Value;
                }
            }

            throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetProp with invalid id '{0}'.", id));
        }

        public string GetPropAt(int index)
        {
            if (index < 0 || index >= m_Prop.Length)
            {
                throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetPropAt with invalid index '{0}'.", index));
            }

            return m_Prop[index].Value;
        }

        private global::System.Collections.Generic.KeyValuePair<int, int>[] m_Number = null;

        public int NumberCount
        {
            get { return m_Number.Length; }
        }

        public int GetNumber(int id)
        {
            foreach (global::System.Collections.Generic.KeyValuePair<int, int> i in m_Number)
            {
                if (i.Key == id)
                {
                    return i.Value;
                }
            }

            throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetNumber with invalid id '{0}'.", id));
        }

        public int GetNumberAt(int index)
        {
            if (index < 0 || index >= m_Number.Length)
            {
                throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetNumberAt with invalid index '{0}'.", index));
            }

            return m_Number[index].Value;
        }

        private void GeneratePropertyArray()
        {
            m_Prop = new global::System.Collections.Generic.KeyValuePair<int, string>[]
            {
                new global::System.Collections.Generic.KeyValuePair<int, string>(1, Prop1),
                new global::System.Collections.Generic.KeyValuePair<int, string>(2, Prop2),
            };

            m_Number = new global::System.Collections.Generic.KeyValuePair<int, int>[]
            {
                new global::System.Collections.Generic.KeyValuePair<int, int>(1, Number1),
                new global::System.Collections.Generic.KeyValuePair<int, int>(2, Number2),
            };
        }
    }
}
