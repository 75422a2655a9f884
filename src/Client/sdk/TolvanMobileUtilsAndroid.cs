using Zund.Engine;

/// <summary>
/// Device information from the publisher SDK's Java class. The class handle is made by the first call and kept;
/// the language makes its own handle each time. Java failures reach the caller.
/// </summary>
public class TolvanMobileUtilsAndroid : TolvanMobileUtilsBase
{
    public const string PhoneUtilsClassName = "com.nebbet.core.utils.PhoneUtils";

    private readonly IJavaRuntime m_Java;
    private JavaClass? m_PhoneUtilsClass;

    public TolvanMobileUtilsAndroid(IJavaRuntime java) => m_Java = java;

    private JavaClass PhoneUtilsClass => m_PhoneUtilsClass ??= new JavaClass(m_Java, PhoneUtilsClassName);

    public override string _GetNetworkType() => PhoneUtilsClass.CallStatic<string>("getNetworkType");
    public override string _GetSystemVersion() => PhoneUtilsClass.CallStatic<string>("getSDKVersionName");
    public override string _GetSimOperatorByMnc() => PhoneUtilsClass.CallStatic<string>("getSimOperatorByMnc");
    public override string _GetModel() => PhoneUtilsClass.CallStatic<string>("getModel");
    public override bool _HasNotchScreen() => PhoneUtilsClass.CallStatic<bool>("hasNotchScreen");

    public override string _GetDeviceId()
    {
        using var activity = HostActivity.Read(m_Java);
        return PhoneUtilsClass.CallStatic<string>("getMd5Id", activity);
    }

    public override void _RestartApplication()
    {
        using var activity = HostActivity.Read(m_Java);
        PhoneUtilsClass.CallStatic("restartApplication", activity);
    }

    public override string _GetLanguage()
    {
        using var phoneUtils = new JavaClass(m_Java, PhoneUtilsClassName);
        using var activity = HostActivity.Read(m_Java);
        return phoneUtils.CallStatic<string>("getLanguage", activity);
    }

    public override void _hiedLoading()
    {
        using var activity = HostActivity.Read(m_Java);
        activity.Call("hideLoading");
    }
}

/// <summary>The device build's device-information type.</summary>
public class TolvanMobileUtils : TolvanMobileUtilsAndroid
{
    public TolvanMobileUtils(IJavaRuntime java) : base(java) { }
}
