/*
 * Checks the three sources of device details: the base type's empty answers, the desktop type's
 * values read through DeviceInformation, and the Android type's calls to a Java class. Each test
 * builds the type it needs and compares what its methods return. The desktop test works on a
 * temporary root folder, the Android test on a FakeJavaRuntime that records lookups, calls and
 * live handles.
 */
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
            // The system version is expected to be the PRETTY_NAME value without its quotes, read
            // from etc/os-release below the root given to DeviceInformation.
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
        // SdkBackends holds static state, so it is reset on both sides to keep this test apart
        // from others.
        SdkBackends.Reset();
        try { Assert.IsType<TolvanMobileUtilsEditor>(SdkBackends.DeviceInfo); }
        finally { SdkBackends.Reset(); }
    }

    [Fact]
    public void The_Android_type_asks_the_Java_class_and_makes_a_fresh_handle_only_for_the_language()
    {
        var java = new FakeJavaRuntime();
        java.Register(TolvanMobileUtilsAndroid.PhoneUtilsClassName).Answer("getModel", _ => "Pixel 8").Answer("getLanguage", _ => "zh");
        var info = new TolvanMobileUtils(java);

        Assert.Equal("Pixel 8", info._GetModel());
        Assert.Null(info._GetNetworkType());
        Assert.Equal("zh", info._GetLanguage());
        Assert.Equal("zh", info._GetLanguage());
        info._GetDeviceId();

        // Five calls need three lookups: one handle serves getModel, getNetworkType and getMd5Id,
        // and each of the two getLanguage calls makes its own. The shared one is the handle still
        // live below.
        Assert.Equal(3, java.ClassLookups[TolvanMobileUtilsAndroid.PhoneUtilsClassName]);
        Assert.Equal(["getModel()", "getNetworkType()", "getLanguage(Object android.app.Activity#1)", "getLanguage(Object android.app.Activity#1)",
            "getMd5Id(Object android.app.Activity#1)"], java.Calls.Select(c => c.Signature));
        Assert.Equal(1, java.LiveHandles);
    }
}
