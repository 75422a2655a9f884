namespace Zund.Framework;

/// <summary>What the state-machine component needs of a machine, whatever its owner type.</summary>
public interface IStateMachine
{
    string Name { get; }
    Type OwnerType { get; }
    bool IsRunning { get; }
    bool IsDestroyed { get; }
    string? CurrentStateName { get; }
    float CurrentStateTime { get; }
    void Update(float elapseSeconds, float realElapseSeconds);
    void Shutdown();
}
