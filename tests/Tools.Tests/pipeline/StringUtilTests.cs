using System.Globalization;
using GameEditor;

namespace Tools.Tests.Pipeline;

public sealed class StringUtilTests
{
    /// <summary>
    /// Empty parts between underscores vanish, and without an underscore the name is one part, so
    /// MonsterNum loses its inner capital.
    /// </summary>
    [Theory]
    [InlineData("hp", "Hp")]
    [InlineData("HP", "Hp")]
    [InlineData("MonsterNum", "Monsternum")]
    [InlineData("SkillCode", "Skillcode")]
    [InlineData("monster_num_1", "MonsterNum1")]
    [InlineData("skill_code_2", "SkillCode2")]
    [InlineData("_item__pet_", "ItemPet")]
    [InlineData("SKILL_CODE", "SkillCode")]
    [InlineData("item_id", "ItemId")]
    [InlineData("title", "Title")]
    [InlineData("_", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void LineToCamel_uses_invariant_case_rules_under_turkish(string? name, string expected)
    {
        using var _ = new CultureScope("tr-TR");
        Assert.Equal(expected, StringUtil.LineToCamel(name));
    }

    /// <summary>
    /// A digit starts a new part, as in SKILL_1, and an existing underscore comes out doubled.
    /// </summary>
    [Theory]
    [InlineData("ItemPet", "ITEM_PET")]
    [InlineData("Skill1", "SKILL_1")]
    [InlineData("ItemId", "ITEM_ID")]
    [InlineData("a_b", "A__B")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void CamelToLine_uses_invariant_case_rules_under_turkish(string? name, string expected)
    {
        using var _ = new CultureScope("tr-TR");
        Assert.Equal(expected, StringUtil.CamelToLine(name));
    }

    [Fact]
    public void PrintJson_writes_public_fields_and_properties()
    {
        Assert.Equal("{\"Name\":\"bgm\",\"Volume\":0.5}", StringUtil.PrintJson(new JsonSample { Name = "bgm", Volume = 0.5f }));
    }

    public sealed class JsonSample
    {
        public string Name = string.Empty;

        public float Volume { get; set; }
    }
}

/// <summary>Sets the current culture of this thread for the scope.</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so both fields hold the cultures in
    /// force before the switch.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(name);

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}
