using ZUND;

namespace Client.Tests.UI;

/// <summary>A plain form of the form base, for test prefabs.</summary>
public sealed class ProbeForm : UGuiForm
{
    public void ChangeDepth(int uiGroupDepth, int depthInUIGroup) => OnDepthChanged(uiGroupDepth, depthInUIGroup);
}
