/*
 * Checks the accessors that read numbered columns such as SkillCode1 to SkillCode5 by key or by
 * position. The theory takes its cases from Arrays, has ParseDistinctRow build a row from the real
 * table header, and uses reflection through Rows to compare each accessor with the column property
 * it mirrors. The cells differ from each other, since equal values would hide a swapped column.
 * Two further tests use fixed rows, one where a plain column shares the group's name and one
 * parsed from binary.
 */
using System.Globalization;
using Zund.Framework;
using ZUND;

namespace Client.Tests.datatables;

public sealed class PropertyArrayTests
{
    /// <summary>Every property array of the 75 row classes: class, group, keys in order.</summary>
    public static TheoryData<Type, string, int[]> Arrays() => new()
    {
        { typeof(DRBountyMission), "MonsterNum", new[] { 1, 2, 3 } },
        { typeof(DRBuilding), "SkillCode", new[] { 1 } },
        { typeof(DRBuilding), "SkillLevel", new[] { 1 } },
        { typeof(DRGrowthFund), "PayBonus", new[] { 2 } },
        { typeof(DRHomeUnlock), "Type", new[] { 1, 2 } },
        { typeof(DRHomeUnlock), "Param", new[] { 1, 2 } },
        { typeof(DRMonster), "SkillCode", new[] { 1, 2, 3, 4, 5 } },
        { typeof(DRPet), "SkillCode", new[] { 1, 2 } },
        { typeof(DRPropDrop), "Ratio", new[] { 2, 3 } },
        { typeof(DRResourcePurchase), "Prop", new[] { 1, 2 } },
        { typeof(DRResourcePurchase), "Number", new[] { 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void Each_array_pairs_its_keys_with_its_columns_and_names_a_bad_key_or_index(Type rowType, string group, int[] keys)
    {
        var row = ParseDistinctRow(rowType);

        Assert.Equal(keys.Length, Rows.Get(row, group + "Count"));
        // Here k is the position and keys[k] the number in the column name. For Ratio with keys 2
        // and 3, position 0 is key 2, so GetRatio(2) and GetRatioAt(0) must both equal Ratio2.
        for (var k = 0; k < keys.Length; k++)
        {
            var column = Rows.Get(row, group + keys[k].ToString(CultureInfo.InvariantCulture));
            Assert.Equal(column, Rows.Call(row, "Get" + group, keys[k]));
            Assert.Equal(column, Rows.Call(row, "Get" + group + "At", k));
        }

        // Key 0 is in no array; key 1 is not either where the plain namesake column stands outside the array.
        foreach (var missing in new[] { 0, 99 }.Concat(keys.Contains(1) ? Array.Empty<int>() : new[] { 1 }))
        {
            var e = Assert.Throws<FrameworkException>(() => Rows.Call(row, "Get" + group, missing));
            Assert.Equal($"Get{group} with invalid id '{missing}'.", e.Message);
        }
        // These are the nearest indexes outside the range: with two keys, -1 and 2 are refused
        // while 0 and 1 are valid.
        foreach (var index in new[] { -1, keys.Length })
        {
            var e = Assert.Throws<FrameworkException>(() => Rows.Call(row, "Get" + group + "At", index));
            Assert.Equal($"Get{group}At with invalid index '{index}'.", e.Message);
        }
    }

    [Fact]
    public void DRBountyMission_array_follows_the_columns_and_not_the_plain_MonsterNum()
    {
        // The plain MonsterNum is cell 8 with 42; the numbered columns are cells 12 to 14 with 5,
        // 0 and 7. The zero in the middle shows that an empty amount still counts as an element,
        // so the count stays 3.
        var cells = new[] { "", "1", "bounty_1", "1", "desc", "3", "60", "2", "42", "10", "item_1:1", "1", "5", "0", "7", "tip" };
        var row = Rows.Parse<DRBountyMission>(string.Join("\t", cells));
        Assert.Equal(42, row.MonsterNum);
        Assert.Equal((7, 5, 0, 3), (row.GetMonsterNum(3), row.GetMonsterNumAt(0), row.GetMonsterNum(2), row.MonsterNumCount));
    }

    [Fact]
    public void The_arrays_are_rebuilt_by_a_binary_parse_too()
    {
        // The binary form has no leading empty cell: the fields follow each other in column order,
        // integers 7-bit encoded and strings with a length prefix as BinaryWriter writes them.
        var body = new MemoryStream();
        var writer = new BinaryWriter(body);
        writer.Write7BitEncodedInt(4); // Id
        writer.Write("drop_4");
        writer.Write("Chest");
        writer.Write("chest_drop");
        writer.Write7BitEncodedInt(10); // Ratio
        writer.Write7BitEncodedInt(20); // Ratio2
        writer.Write7BitEncodedInt(-1); // Ratio3, five bytes
        var bytes = body.ToArray();
        var row = new DRPropDrop();
        Assert.True(row.ParseDataRow(bytes, 0, bytes.Length, null));
        // The plain Ratio of 10 stays outside the array, so the count is 2 and position 1 is
        // Ratio3 with -1.
        Assert.Equal((10, 20, -1, 2), (row.Ratio, row.GetRatio(2), row.GetRatioAt(1), row.RatioCount));
    }

    /// <summary>A row of the class with every cell different: ints 1000 + cell index, strings "v" + cell index.</summary>
    private static TableRow ParseDistinctRow(Type rowType)
    {
        // The third line of a table file holds the column types. Dropping the first two letters of
        // the class name gives the file, so DRPet reads Pet.txt.
        var header = File.ReadLines(Path.Combine(RepoPaths.DataTables, rowType.Name[2..] + ".txt")).Skip(2).First().Split('\t');
        // Cell 0 stays empty and cell 1 is the Id. An int column at index 5 becomes 1005, and a
        // column of another type becomes "v5", so the classes in Arrays need columns that accept
        // such text.
        var cells = header.Select((type, i) => i == 0 ? "" : i == 1 ? "1" : type == "int" ? (1000 + i).ToString(CultureInfo.InvariantCulture) : "v" + i);
        var row = (TableRow)Activator.CreateInstance(rowType)!;
        Assert.True(row.ParseDataRow(string.Join("\t", cells), null));
        return row;
    }
}
