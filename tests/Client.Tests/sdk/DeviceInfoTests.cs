using System.Globalization;
using Zund.Engine;
using ZUND;

namespace Client.Tests.sdk;

public class DeviceInfoTests
{
    [Fact]
    public void The_base_answers_empty_texts()
    {
        var info = new TolvanMobileUtilsBase();
        Assert.All(new[] { info._GetNetworkType(), info._GetDeviceId(), info._GetSystemVersion(), info._GetSimOperatorByMnc(), info._GetModel() },
            text => Assert.Equal("", text));
        Assert.False(info._HasNotchScreen());
    }

    [Fact]
    public void The_desktop_type_reports_the_machine()
    {
        var root = Path.Combine(Path.GetTempPath(), "zund-device-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "etc"));
        try
        {
            File.WriteAllText(Path.Combine(root, "etc", "os-release"), "PRETTY_NAME=\"Test OS 1\"\n");
            var info = new TolvanMobileUtilsEditor(new DeviceInformation(root, CultureInfo.GetCultureInfo("zh-CN")));
            Assert.Equal("Test OS 1", info._GetSystemVersion());
            Assert.Equal("zh-CN", info._GetLanguage());
            Assert.NotEqual("", info._GetModel());
            Assert.Equal("", info._GetNetworkType());
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Desktop_systems_use_the_desktop_type()
    {
        SdkBackends.Reset();
        try { Assert.IsType<TolvanMobileUtilsEditor>(SdkBackends.DeviceInfo); }
        finally { SdkBackends.Reset(); }
    }
}
