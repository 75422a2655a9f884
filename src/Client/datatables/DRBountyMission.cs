//------------------------------------------------------------
// Row class of a game data table, generated 2026-12-25 00:00:00.000.
// Do not edit by hand: change the table in Assets/GameMain/DataTables
// and generate again with the row-class code generator.
//------------------------------------------------------------
#nullable disable

namespace ZUND
{
    /// <summary>
    /// Bounty mission table。
    /// </summary>
    public sealed class DRBountyMission : global::Zund.Framework.TableRow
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
        /// 获取Desc。
        /// </summary>
        public string Desc
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Star。
        /// </summary>
        public int Star
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Reach time。
        /// </summary>
        public int ReachTime
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Elite num。
        /// </summary>
        public int EliteNum
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Monster num。
        /// </summary>
        public int MonsterNum
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Lost prob。
        /// </summary>
        public int LostProb
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Rewards。
        /// </summary>
        public string Rewards
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Rewards num。
        /// </summary>
        public string RewardsNum
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Monster num1。
        /// </summary>
        public int MonsterNum1
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Monster num2。
        /// </summary>
        public int MonsterNum2
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Monster num3。
        /// </summary>
        public int MonsterNum3
        {
            get;
            private set;
        }

        /// <summary>
        /// 获取Tip。
        /// </summary>
        public string Tip
        {
            get;
            private set;
        }

        private static readonly string[] s_ColumnNames = { "", "Id", "Code", "Type", "Desc", "Star", "ReachTime", "EliteNum", "MonsterNum", "LostProb", "Rewards", "RewardsNum", "MonsterNum1", "MonsterNum2", "MonsterNum3", "Tip" };

        private static readonly string[] s_ColumnTypes = { "", "int", "string", "int", "string", "int", "int", "int", "int", "int", "string", "string", "int", "int", "int", "string" };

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
                Desc = cells.ReadString();
                Star = cells.Read<int>();
                ReachTime = cells.Read<int>();
                EliteNum = cells.Read<int>();
                MonsterNum = cells.Read<int>();
                LostProb = cells.Read<int>();
                Rewards = cells.ReadString();
                RewardsNum = cells.ReadString();
                MonsterNum1 = cells.Read<int>();
                MonsterNum2 = cells.Read<int>();
                MonsterNum3 = cells.Read<int>();
                Tip = cells.ReadString();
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
                    Desc = binaryReader.ReadString();
                    Star = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    ReachTime = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    EliteNum = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MonsterNum = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    LostProb = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Rewards = binaryReader.ReadString();
                    RewardsNum = binaryReader.ReadString();
                    MonsterNum1 = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MonsterNum2 = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    MonsterNum3 = global::ZUND.BinaryReaderExtension.Read7BitEncodedInt32(binaryReader);
                    Tip = binaryReader.ReadString();
                }
            }

            GeneratePropertyArray();
            return true;
        }

        private global::System.Collections.Generic.KeyValuePair<int, int>[] m_MonsterNum = null;

        public int MonsterNumCount
        {
            get { return m_MonsterNum.Length; }
        }

        public int GetMonsterNum(int id)
        {
            foreach (global::System.Collections.Generic.KeyValuePair<int, int> i in m_MonsterNum)
            {
                if (i.Key == id)
                {
                    return i.Value;
                }
            }

            throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetMonsterNum with invalid id '{0}'.", id));
        }

        public int GetMonsterNumAt(int index)
        {
            if (index < 0 || index >= m_MonsterNum.Length)
            {
                throw new global::Zund.Framework.FrameworkException(global::System.String.Format(global::System.Globalization.CultureInfo.InvariantCulture, "GetMonsterNumAt with invalid index '{0}'.", index));
            }

            return m_MonsterNum[index].Value;
        }

        private void GeneratePropertyArray()
        {
            m_MonsterNum = new global::System.Collections.Generic.KeyValuePair<int, int>[]
            {
                new global::System.Collections.Generic.KeyValuePair<int, int>(1, MonsterNum1),
                new global::System.Collections.Generic.KeyValuePair<int, int>(2, MonsterNum2),
                new global::System.Collections.Generic.KeyValuePair<int, int>(3, MonsterNum3),
            };
        }
    }
}
