using Zund.Engine;

/// <summary>The desktop device information: model, system, memory and language from the machine itself.</summary>
public class TolvanMobileUtilsEditor : TolvanMobileUtilsBase
{
    private readonly DeviceInformation m_Device;

    public TolvanMobileUtilsEditor(DeviceInformation? device = null) => m_Device = device ?? new DeviceInformation();

    public override string _GetModel() => m_Device.Model;
    public override string _GetSystemVersion() => m_Device.OperatingSystem;
    public override string _GetLanguage() => m_Device.Language;
    public override long _GetSystemMemorySize() => m_Device.SystemMemoryMegabytes;
}
