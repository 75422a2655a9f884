using ZUND;

namespace Client.Tests.UI;

/// <summary>A plain form of the form base, for test prefabs.</summary>
public sealed class ProbeForm : UGuiForm
{
    public void ChangeDepth(int uiGroupDepth, int depthInUIGroup) => OnDepthChanged(uiGroupDepth, depthInUIGroup);

    /// <summary>How many times the manager has closed the form.</summary>
    public int Closes { get; private set; }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Closes++;
        base.OnClose(isShutdown, userData);
    }
}
