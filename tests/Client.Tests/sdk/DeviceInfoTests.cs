/*
 * Checks the device detail getters of the base, desktop and Android types. The first two answer
 * without any Java call, while the Android type forwards to a fake Java runtime whose recorded
 * calls and handle counts show how it uses Java objects.
 */
using System.Globalization;
using Zund.Engine;
using ZUND;

namespace Client.Tests.sdk;

public class DeviceInfoTests
{
    public static TheoryData<TolvanMobileUtilsBase> NoSdkTypes => new() { new TolvanMobileUtilsBase(), new TolvanMobileUtilsEditor() };

    [Theory]
    [MemberData(nameof(NoSdkTypes))]
    public void The_base_and_the_desktop_type_answer_every_getter_with_the_empty_text(TolvanMobileUtilsBase info)
    {
        Assert.All(new[] { info._GetNetworkType(), info._GetDeviceId(), info._GetSystemVersion(), info._GetSimOperatorByMnc(), info._GetModel(), info._GetLanguage() },
            text => Assert.Equal("", text));
        Assert.False(info._HasNotchScreen());
        info._RestartApplication();
    }

    [Fact]
    public void Desktop_systems_use_the_desktop_type()
    {
        SdkBackends.Reset();
        // The backend choice is static, so it is reset even when the assertion fails.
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
        // No answer is registered for getNetworkType, and the resulting null is passed on; it is
        // not replaced by the empty text that the base type gives.
        Assert.Null(info._GetNetworkType());
        Assert.Equal("zh", info._GetLanguage());
        Assert.Equal("zh", info._GetLanguage());
        info._GetDeviceId();

        // One lookup serves the kept handle, which getModel, getNetworkType and getMd5Id share,
        // and each of the two language calls adds its own, making three. The language handles are
        // released, which leaves one alive.
        Assert.Equal(3, java.ClassLookups[TolvanMobileUtilsAndroid.PhoneUtilsClassName]);
        Assert.Equal(["getModel()", "getNetworkType()", "getLanguage(Object android.app.Activity#1)", "getLanguage(Object android.app.Activity#1)",
            "getMd5Id(Object android.app.Activity#1)"], java.Calls.Select(c => c.Signature));
        Assert.Equal(1, java.LiveHandles);
    }
}
