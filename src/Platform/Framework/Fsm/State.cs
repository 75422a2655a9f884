namespace Zund.Framework;

/// <summary>One state of a <see cref="StateMachine{TOwner}"/>. The machine calls these in order: init once, then enter, update each frame, leave; destroy at the end.</summary>
public abstract class State<TOwner> where TOwner : class
{
    protected internal virtual void OnInit(StateMachine<TOwner> machine) { }

    protected internal virtual void OnEnter(StateMachine<TOwner> machine) { }

    /// <param name="elapseSeconds">Scaled seconds of this frame.</param>
    /// <param name="realElapseSeconds">Unscaled seconds of this frame.</param>
    protected internal virtual void OnUpdate(StateMachine<TOwner> machine, float elapseSeconds, float realElapseSeconds) { }

    /// <param name="isShutdown">True when the machine itself is being destroyed.</param>
    protected internal virtual void OnLeave(StateMachine<TOwner> machine, bool isShutdown) { }

    protected internal virtual void OnDestroy(StateMachine<TOwner> machine) { }

    /// <summary>Leaves this state and enters <typeparamref name="TState"/> at once.</summary>
    protected void ChangeState<TState>(StateMachine<TOwner> machine) where TState : State<TOwner> => machine.ChangeState<TState>();

    protected void ChangeState(StateMachine<TOwner> machine, Type stateType) => machine.ChangeState(stateType);
}
