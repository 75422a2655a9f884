namespace Zund.Framework;

/// <summary>A window of the debugger, selected by its path.</summary>
public interface IDebuggerWindow
{
    void Initialize(params object[] args);
    void Shutdown();
    void OnEnter();
    void OnLeave();
    void OnUpdate(float elapseSeconds, float realElapseSeconds);
    void OnDraw();
}
