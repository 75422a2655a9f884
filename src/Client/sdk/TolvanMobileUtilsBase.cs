/// <summary>
/// Device information the publisher SDK reports. This base is what a platform without that SDK answers: empty
/// texts, no notch, no restart. The platform types replace what they can answer.
/// </summary>
public class TolvanMobileUtilsBase
{
    public virtual string _GetNetworkType() => "";
    public virtual string _GetDeviceId() => "";
    public virtual string _GetSystemVersion() => "";
    public virtual string _GetSimOperatorByMnc() => "";
    public virtual string _GetModel() => "";
    public virtual string _GetLanguage() => "";
    public virtual bool _HasNotchScreen() => false;
    public virtual void _RestartApplication() { }
    public virtual void _hiedLoading() { }
}
