/*
 * Checks that three descriptions of the data tables agree: the list written here, the header rows
 * of each text file, and the row classes found by reflection. The first test matches the three
 * sets of names, the second matches the columns of each table against its file and class, and the
 * third matches the property arrays. A table or column therefore has to change in the list, the
 * text file and the row class together, or a test fails.
 */
using System.Reflection;
using Zund.Framework;

namespace Tools.Tests;

/// <summary>The 75 tables, their column counts and their property arrays, as the game's design states them.</summary>
public sealed class SchemaTests
{
    /// <summary>Table, columns counted from the Id (comment columns included), comment columns.</summary>
    private static readonly (string Table, int Columns, int Comments)[] s_Tables =
    {
        ("Music", 4, 1), ("Scene", 4, 1), ("Sound", 11, 0), ("UIForm", 6, 1), ("UISound", 5, 1), ("Activity", 10, 0),
        ("ActivityFirstCharge", 5, 0), ("NoviceSign", 4, 0), ("GrowthFund", 6, 0), ("PlayerLevel", 10, 0),
        ("CharacterHead", 9, 0), ("CharacterHeadFrame", 10, 0), ("HomeUnlock", 9, 0), ("GameConfig", 4, 0),
        ("GameJumpTo", 7, 0), ("GachaPool", 16, 0), ("GachaPoolGachaGroup", 4, 0), ("GachaGroup", 5, 0),
        ("GachaGroupDetail", 5, 0), ("Item", 13, 0), ("ItemType", 8, 0), ("ItemGroup", 4, 0), ("ItemCompound", 7, 0),
        ("ItemPet", 6, 0), ("MallProduct", 22, 0), ("MallPack", 11, 0), ("MallMonthCard", 8, 0),
        ("MallStagepack", 5, 0), ("ResourcePurchase", 9, 0), ("AfkPurchased", 3, 0), ("RmbPayment", 3, 0),
        ("MissionDaily", 12, 0), ("MissionDailyRewards", 5, 0), ("GuideGroup", 11, 0), ("Guide", 20, 0),
        ("Ranking", 6, 0), ("RankingReward", 4, 0), ("Stage", 34, 0), ("StageProfile", 31, 0),
        ("StagePerformance", 6, 0), ("StageStar", 9, 0), ("StageScore", 6, 0), ("StageReward", 7, 0),
        ("StageAfk", 7, 0), ("Chapter", 12, 0), ("ChapterTreasure", 8, 0), ("ChapterStarTreasure", 7, 0),
        ("Character", 11, 0), ("CharacterLevel", 7, 0), ("Weapon", 11, 0), ("Talent", 10, 0), ("TalentEffect", 5, 0),
        ("Attribute", 11, 0), ("CharacterSkill", 31, 0), ("MonsterSkill", 16, 0), ("SkillBuff", 12, 0),
        ("SkillBullet", 13, 0), ("SkillShow", 10, 0), ("Monster", 27, 0), ("MonsterInfo", 11, 0), ("Pet", 23, 0),
        ("PetLevel", 12, 0), ("PetMovement", 15, 0), ("Equipment", 19, 0), ("EquipmentType", 5, 0),
        ("EquipmentEffect", 19, 0), ("EquipmentEffectWeight", 11, 0), ("EquipmentEffectNumWeight", 3, 0),
        ("EquipmentSlotLevel", 4, 0), ("MapAsset", 10, 0), ("Prop", 14, 0), ("PropDrop", 7, 0), ("Building", 17, 0),
        ("BountyMission", 15, 0), ("Broadcast", 9, 0),
    };

    /// <summary>
    /// Entries are class name, dot, private field name. Their order is free, because both sides are
    /// sorted before the comparison. DRBuilding, DRHomeUnlock and DRResourcePurchase appear twice,
    /// which is how eleven entries come from eight classes.
    /// </summary>
    private static readonly string[] s_Arrays =
    {
        "DRBountyMission.m_MonsterNum", "DRBuilding.m_SkillCode", "DRBuilding.m_SkillLevel", "DRGrowthFund.m_PayBonus",
        "DRHomeUnlock.m_Type", "DRHomeUnlock.m_Param", "DRMonster.m_SkillCode", "DRPet.m_SkillCode", "DRPropDrop.m_Ratio",
        "DRResourcePurchase.m_Prop", "DRResourcePurchase.m_Number",
    };

    /// <summary>
    /// A type counts as a row class only if it is in exactly this namespace, starts with DR and
    /// derives from TableRow. A helper type that met all three conditions would be taken for a
    /// table and break the name comparison.
    /// </summary>
    private static readonly Type[] s_RowClasses = typeof(ZUND.DataTableExtension).Assembly.GetTypes()
        .Where(t => t.Namespace == "ZUND" && t.Name.StartsWith("DR", StringComparison.Ordinal) && typeof(TableRow).IsAssignableFrom(t))
        .ToArray();

    [Fact]
    public void There_are_75_tables_each_with_its_text_file_and_row_class()
    {
        // Distinct makes a name listed twice count once, so a duplicate cannot stand in for a
        // missing table.
        Assert.Equal(75, s_Tables.Select(t => t.Table).Distinct().Count());
        // Only the list is sorted here, so RepoPaths.TableNames() has to return its names in
        // ordinal order already.
        Assert.Equal(s_Tables.Select(t => t.Table).Order(StringComparer.Ordinal), RepoPaths.TableNames());
        Assert.Equal(s_Tables.Select(t => "DR" + t.Table).Order(StringComparer.Ordinal), s_RowClasses.Select(t => t.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Text_headers_and_row_classes_have_the_stated_columns()
    {
        foreach (var (table, columns, comments) in s_Tables)
        {
            // ReadLines is lazy, so Take(3) reads only the top of the file: index 1 is the name
            // row and index 2 the type row.
            var lines = File.ReadLines(Path.Combine(RepoPaths.DataTables, table + ".txt")).Take(3).Select(l => l.Split('\t')).ToArray();
            // Each row starts with a marker cell that is not a column, hence the one extra cell:
            // Music has 4 columns and so 5 cells.
            Assert.True(lines[1].Length == columns + 1, $"{table}: {lines[1].Length - 1} columns in the name row");
            Assert.True(lines[1][1] == "Id" && lines[2][1] == "int", table);
            // A comment column is one whose name cell is empty. Skip(2) passes the marker cell and
            // the Id.
            Assert.True(comments == lines[1].Skip(2).Count(string.IsNullOrEmpty), $"{table}: comment columns");

            var rowClass = s_RowClasses.Single(t => t.Name == "DR" + table);
            // DeclaredOnly drops what the base class declares, and the private setter tells column
            // properties from computed accessors, which have no setter.
            var valueProperties = rowClass.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(p => p.SetMethod is { IsPrivate: true })
                .Select(p => p.Name)
                .ToArray();
            // The comparison is ordered: the properties must come in the column order of the name
            // row, with Id and the comment columns left out. Music, with 4 columns and 1 comment,
            // leaves 2 properties.
            Assert.Equal(lines[1].Skip(2).Where(n => n.Length > 0), valueProperties);
        }
    }

    [Fact]
    public void Eight_classes_have_eleven_property_arrays()
    {
        // Any private array of KeyValuePair counts, whatever its type arguments, so a row class
        // that gains such a field must also be entered in s_Arrays.
        var arrays = s_RowClasses
            .SelectMany(t => t.GetFields(BindingFlags.NonPublic | BindingFlags.Instance)
                .Where(f => f.FieldType.IsArray && f.FieldType.GetElementType()!.IsGenericType
                    && f.FieldType.GetElementType()!.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
                .Select(f => t.Name + "." + f.Name))
            .ToArray();
        Assert.Equal(s_Arrays.Order(StringComparer.Ordinal), arrays.Order(StringComparer.Ordinal));
        Assert.Equal(8, arrays.Select(a => a.Split('.')[0]).Distinct().Count());
    }
}
