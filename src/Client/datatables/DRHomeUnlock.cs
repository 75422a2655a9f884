//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Home unlock table。
    /// </summary>
    public sealed class DRHomeUnlock : global::Zund.Framework.TableRow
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
        /// 获取name text。
        /// </summary>
        public string Name
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Des。
        /// </summary>
        public string Des
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Type1。
        /// </summary>
        public int Type1
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Param1。
        /// </summary>
        public string Param1
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Type2。
        /// </summary>
        public int Type2
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Param2。
        /// </summary>
        public string Param2
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Show red style。
        /// </summary>
        public int ShowRedStyle
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Name", "Des", "Type1", "Param1", "Type2", "Param2", "ShowRedStyle" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "string", "string", "int", "string", "int", "string", "int" };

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
                Des = cells.ReadString();
                Type1 = cells.Read<int>();
                Param1 = cells.ReadString();
                Type2 = cells.Read<int>();
                Param2 = cells.ReadString();
                ShowRedStyle = cells.Read<int>();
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
                    Des = binaryReader.ReadString();
                    Type1 = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Param1 = binaryReader.ReadString();
                    Type2 = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Param2 = binaryReader.ReadString();
                    ShowRedStyle = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                }
            }

            GeneratePropertyArray();
            return true;
        }

        private global::System.Collections.Generic.KeyValuePair<int, int>[] m_Type = null;

        public int TypeCount
        {
            get { return m_Type.Length; }
        }

        public int GetType(int id)
        {
            foreach (global::System.Collections.Generic.KeyValuePair<int, int> i in m_Type)
            {
                if (i.Key == id)
                {
                    return i.Value;
                }
            }

            throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetType with invalid id '{0}'.", id));
        }

        public int GetTypeAt(int index)
        {
            if (index < 0 || index >= m_Type.Length)
            {
                throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetTypeAt with invalid index '{0}'.", index));
            }

            return m_Type[index].Value;
        }

        private global::System.Collections.Generic.KeyValuePair<int, string>[] m_Param = null;

        public int ParamCount
        {
            get { return m_Param.Length; }
        }

        public string GetParam(int id)
        {
            foreach (global::System.Collections.Generic.KeyValuePair<int, string> i in m_Param)
            {
                if (i.Key == id)
                {
                    return i.Value;
                }
            }

            throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetParam with invalid id '{0}'.", id));
        }

        public string GetParamAt(int index)
        {
            if (index < 0 || index >= m_Param.Length)
            {
                throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetParamAt with invalid index '{0}'.", index));
            }

            return m_Param[index].Value;
        }

        private void GeneratePropertyArray()
        {
            m_Type = new global::System.Collections.Generic.KeyValuePair<int, int>[]
            {
                new global::System.Collections.Generic.KeyValuePair<int, int>(1, Type1),
                new global::System.Collections.Generic.KeyValuePair<int, int>(2, Type2),
            };

            m_Param = new global::System.Collections.Generic.KeyValuePair<int, string>[]
            {
                new global::System.Collections.Generic.KeyValuePair<int, string>(1, Param1),
                new global::System.Collections.Generic.KeyValuePair<int, string>(2, Param2),
            };
        }
    }
}
