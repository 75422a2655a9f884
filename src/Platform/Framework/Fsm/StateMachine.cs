/*
 * Runs one state at a time out of a set that is fixed at creation. Create registers and
 * initialises the states, Start enters the first one, Update forwards each frame to the current
 * one, and ChangeState leaves it and enters another before returning. Shutdown is final:
 * afterwards Start and ChangeState throw, while Update and a second Shutdown do nothing. The named
 * values outlive state changes, which lets one state leave data for the next.
 */
namespace Zund.Framework;

/// <summary>
/// A finite state machine over one owner. It holds one instance of each state type and a set of named values
/// that its states share (for example "NextSceneId"). A change of state takes effect at once.
/// </summary>
public sealed class StateMachine<TOwner> : IStateMachine where TOwner : class
{
    /// <summary>
    /// Keyed by the runtime type of each instance, so a lookup by a base class does not find a
    /// derived state.
    /// </summary>
    private readonly Dictionary<Type, State<TOwner>> _states = new();
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

    private StateMachine(string name, TOwner owner)
    {
        Name = name;
        Owner = owner;
    }

    public string Name { get; }
    public TOwner Owner { get; }
    public Type OwnerType => typeof(TOwner);
    public int StateCount => _states.Count;
    public State<TOwner>? CurrentState { get; private set; }
    public string? CurrentStateName => CurrentState?.GetType().FullName;
    /// <summary>Scaled seconds spent in the current state.</summary>
    public float CurrentStateTime { get; private set; }
    public bool IsRunning => CurrentState != null;
    public bool IsDestroyed { get; private set; }

    /// <summary>Creates the machine and initialises each state, in the order given.</summary>
    public static StateMachine<TOwner> Create(string name, TOwner owner, IEnumerable<State<TOwner>> states)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(states);
        var machine = new StateMachine<TOwner>(name, owner);
        foreach (var state in states)
        {
            if (state == null) throw new FrameworkException($"State machine '{name}' was given a null state.");
            if (!machine._states.TryAdd(state.GetType(), state))
                throw new FrameworkException($"State machine '{name}' was given the state '{state.GetType().FullName}' twice.");
        }
        if (machine._states.Count == 0) throw new FrameworkException($"State machine '{name}' has no states.");
        // Runs only after all states are registered, so OnInit can reach any sibling through
        // GetState, whatever the order given.
        foreach (var state in machine._states.Values) state.OnInit(machine);
        return machine;
    }

    public bool HasState<TState>() where TState : State<TOwner> => _states.ContainsKey(typeof(TState));

    public TState? GetState<TState>() where TState : State<TOwner> =>
        _states.TryGetValue(typeof(TState), out var s) ? (TState)s : null;

    public State<TOwner>? GetState(Type stateType) => _states.GetValueOrDefault(stateType);

    public IReadOnlyCollection<State<TOwner>> GetAllStates() => _states.Values;

    public void Start<TState>() where TState : State<TOwner> => Start(typeof(TState));

    public void Start(Type stateType)
    {
        ThrowIfDestroyed();
        if (IsRunning) throw new FrameworkException($"State machine '{Name}' is already running.");
        Enter(Find(stateType));
    }

    public void ChangeState<TState>() where TState : State<TOwner> => ChangeState(typeof(TState));

    /// <summary>
    /// Changing to the type that is already current is allowed: the same instance is left and
    /// entered again, and its time restarts at zero.
    /// </summary>
    public void ChangeState(Type stateType)
    {
        ThrowIfDestroyed();
        var current = CurrentState ?? throw new FrameworkException($"State machine '{Name}' is not running: start it before changing state.");
        // Looked up before anything is left, so an unknown type throws while the current state
        // stays active and has not seen OnLeave.
        var next = Find(stateType);
        current.OnLeave(this, false);
        Enter(next);
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (IsDestroyed || CurrentState == null) return;
        // Time is added before the call, so the first OnUpdate after entering already sees its own
        // frame: with 0.02 seconds elapsed, CurrentStateTime is 0.02, not 0. If OnUpdate changes
        // state, the new state starts at 0 and gets its first OnUpdate on the next call.
        CurrentStateTime += elapseSeconds;
        CurrentState.OnUpdate(this, elapseSeconds, realElapseSeconds);
    }

    /// <summary>Leaves the current state, destroys every state and forgets the named values.</summary>
    public void Shutdown()
    {
        if (IsDestroyed) return;
        // Set before the callbacks, so a Shutdown called from OnLeave or OnDestroy returns at once
        // and a ChangeState from there throws.
        IsDestroyed = true;
        var current = CurrentState;
        // Cleared before OnLeave, so during that callback IsRunning is already false. The states
        // and named values are still readable there and in OnDestroy, because they are cleared
        // last.
        CurrentState = null;
        current?.OnLeave(this, true);
        foreach (var state in _states.Values) state.OnDestroy(this);
        _states.Clear();
        _values.Clear();
    }

    public bool HasValue(string name) => _values.ContainsKey(name);

    public void SetValue<T>(string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _values[name] = value;
    }

    /// <summary>The value stored under <paramref name="name"/>; an error when it is missing or of another type.</summary>
    public T GetValue<T>(string name)
    {
        if (!_values.TryGetValue(name, out var value))
            throw new FrameworkException($"State machine '{Name}' has no value '{name}'.");
        // The type must match what was stored, without numeric conversion: an int 3 read as long
        // ends in the exception below.
        if (value is T typed) return typed;
        // A stored null never matches the type test above. It is returned when T can hold null,
        // such as string or int?, and is an error for int.
        if (value == null && default(T) == null) return default!;
        throw new FrameworkException(
            $"State machine '{Name}' value '{name}' is {value?.GetType().Name ?? "null"}, not {typeof(T).Name}.");
    }

    public bool TryGetValue<T>(string name, out T value)
    {
        // A stored null counts as not found here, even for a reference type, whereas GetValue
        // returns it.
        if (_values.TryGetValue(name, out var stored) && stored is T typed)
        {
            value = typed;
            return true;
        }
        value = default!;
        return false;
    }

    public bool RemoveValue(string name) => _values.Remove(name);

    private void Enter(State<TOwner> state)
    {
        // Set before OnEnter, so OnEnter may itself change state; that nested change then
        // completes before this call returns.
        CurrentState = state;
        CurrentStateTime = 0f;
        state.OnEnter(this);
    }

    private State<TOwner> Find(Type stateType) =>
        _states.TryGetValue(stateType, out var state)
            ? state
            : throw new FrameworkException($"State machine '{Name}' has no state '{stateType.FullName}'.");

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new FrameworkException($"State machine '{Name}' is destroyed.");
    }
}
