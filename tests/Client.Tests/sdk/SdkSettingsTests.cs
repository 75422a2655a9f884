/*
 * Checks how SdkSettings finds its values and how Lua scripts reach the SDK facade. The first two
 * tests write through GameEntry.Setting and read the static SdkSettings properties back, so each
 * needs a live HostWorld first. The last one runs a LuaMain script that builds host collections,
 * passes them to TolvanMobileUtility and is judged by the lines it leaves in the host log.
 */
using Client.Tests.Host;
using ZUND;

namespace Client.Tests.sdk;

public class SdkSettingsTests
{
    [Fact]
    public void Secrets_come_from_the_environment_then_the_settings_then_a_placeholder()
    {
        // GameEntry.Setting is read after the host is built, and the first three checks run before
        // anything is stored, so they see the fallbacks.
        using var host = new HostWorld();
        var setting = GameEntry.Setting!;
        Assert.Equal("", SdkSettings.GameSecret);
        Assert.Equal(SdkSettings.PlaceholderAppsFlyerDevKey, SdkSettings.AppsFlyerDevKey);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], SdkSettings.ServicesDesIv);

        setting.SetString(SdkSettings.GameSecretKey, "from-settings");
        Assert.Equal("from-settings", SdkSettings.GameSecret);
        // The stored value is still present here, so this shows that the environment wins over it.
        // The variable belongs to the whole process, so the finally block clears it for other
        // tests.
        Environment.SetEnvironmentVariable(SdkSettings.GameSecretVariable, "from-environment");
        try { Assert.Equal("from-environment", SdkSettings.GameSecret); }
        finally { Environment.SetEnvironmentVariable(SdkSettings.GameSecretVariable, null); }

        // A stored timeout is capped: 100000 is read back as 300.
        setting.SetInt(SdkSettings.ServicesTimeoutKey, 100000);
        Assert.Equal(300, SdkSettings.ServicesTimeoutSeconds);
    }

    /// <summary>
    /// "0102" is valid hex but gives two bytes instead of eight; the other value has the right
    /// length but "zz" is not hex.
    /// </summary>
    [Theory]
    [InlineData("0102")]
    [InlineData("zz02030405060708")]
    public void A_bad_initialisation_vector_names_the_setting_not_its_value(string value)
    {
        using var host = new HostWorld();
        GameEntry.Setting!.SetString(SdkSettings.ServicesDesIvKey, value);
        var e = Assert.Throws<FormatException>(() => SdkSettings.ServicesDesIv);
        Assert.Contains(SdkSettings.ServicesDesIvKey, e.Message);
        Assert.DoesNotContain(value, e.Message);
    }

    [Fact]
    public void Scripts_build_maps_and_lists_for_the_facade()
    {
        using var host = new HostWorld(new Dictionary<string, string>
        {
            ["LuaMain"] = """
                LuaMain = {}
                local lable = Host.System.Collections.Generic["Dictionary_String_String"]()
                lable:Add("level", "3")
                Host.ZUND.TolvanMobileUtility._NebbetGameInfo(lable)
                local skus = Host.System.Collections.Generic["List_String"]()
                skus:Add("gems")
                Host.ZUND.TolvanMobileUtility._querySkuDetail(skus)
                Host.ZUND.TolvanMobileUtility._LoadAndShowBannerAd(Host["TolvanMobileBase.AdPosition"].TopLeft)
                """,
        });
        GameEntry.Mondel!.Init();
        Assert.Empty(host.Errors);
        // The Lua list arrives as a .NET list and is logged as JSON, and the enum value in the
        // next check is logged by its name.
        Assert.Contains("[\"gems\"]", host.LogLines.Select(l => l.Text));
        Assert.Contains("_LoadAndShowBannerAd--TopLeft", host.LogLines.Select(l => l.Text));
    }
}
