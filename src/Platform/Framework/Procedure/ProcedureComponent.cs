using System.Collections;
using Zund.Engine;

namespace Zund.Framework;

/// <summary>
/// Runs the game's procedures as one state machine. The host hands it the procedure instances and the entrance
/// before the first frame; the machine is created when the component starts and entered at the end of that first
/// frame, once every component has started (settings loaded, language chosen).
/// </summary>
public sealed class ProcedureComponent : FrameworkComponent
{
    public const string MachineName = "Procedures";

    private List<Procedure>? _procedures;
    private Type? _entranceType;
    private StateMachine<ProcedureComponent>? _machine;

    public StateMachine<ProcedureComponent> Machine =>
        _machine ?? throw new FrameworkException("The procedure machine does not exist yet: it is created when the procedure component starts.");

    public Procedure? CurrentProcedure => (Procedure?)_machine?.CurrentState;

    public float CurrentProcedureTime => _machine?.CurrentStateTime ?? 0f;

    /// <summary>Sets the procedures and the one to start with; only before the component has started.</summary>
    public void Configure(IEnumerable<Procedure> procedures, Type entranceProcedureType)
    {
        ArgumentNullException.ThrowIfNull(procedures);
        ArgumentNullException.ThrowIfNull(entranceProcedureType);
        if (_machine != null) throw new FrameworkException("The procedures are already running: configure them before the first frame.");
        var list = procedures.ToList();
        if (!list.Exists(p => p?.GetType() == entranceProcedureType))
            throw new FrameworkException($"The entrance procedure '{entranceProcedureType.FullName}' is not among the procedures.");
        _procedures = list;
        _entranceType = entranceProcedureType;
    }

    public bool HasProcedure<T>() where T : Procedure => _machine?.HasState<T>() ?? false;

    public T? GetProcedure<T>() where T : Procedure => _machine?.GetState<T>();

    protected override void Start()
    {
        if (_procedures == null || _entranceType == null)
            throw new FrameworkException("The procedure component has no procedures: call Configure before the first frame.");
        var fsm = FrameworkRegistry.GetComponent<FsmComponent>()
                  ?? throw new FrameworkException("The procedure component needs the state-machine component on the entry object.");
        _machine = fsm.CreateStateMachine(MachineName, this, _procedures);
        StartRoutine(EnterAtEndOfFrame(_entranceType));
    }

    private IEnumerator EnterAtEndOfFrame(Type entrance)
    {
        yield return WaitEndOfFrame.Instance;
        _machine!.Start(entrance);
    }
}
