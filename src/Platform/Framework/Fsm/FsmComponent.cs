/*
 * Registers state machines under the pair of owner type and name, so two owner types may each have
 * a machine of the same name. Creating a machine initialises its states but does not start it: the
 * caller starts it, and from then on the per-frame update drives it. Destroying it here removes
 * the entry and shuts the machine down.
 */
namespace Zund.Framework;

/// <summary>Holds the state machines of the game by owner type and name and updates them every frame.</summary>
public sealed class FsmComponent : FrameworkComponent
{
    private readonly Dictionary<(Type Owner, string Name), IStateMachine> _machines = new();
    /// <summary>
    /// Filled and emptied within one Update and kept as a field so that its storage is reused from
    /// frame to frame.
    /// </summary>
    private readonly List<IStateMachine> _updateSnapshot = new();

    public int Count => _machines.Count;

    public StateMachine<TOwner> CreateStateMachine<TOwner>(string name, TOwner owner, IEnumerable<State<TOwner>> states)
        where TOwner : class
    {
        if (_machines.ContainsKey((typeof(TOwner), name)))
            throw new FrameworkException($"A state machine '{name}' of owner type '{typeof(TOwner).FullName}' already exists.");
        // The states' OnInit runs inside Create, before the machine is registered: a lookup by
        // name from OnInit does not find it, and a throwing OnInit leaves no entry behind.
        var machine = StateMachine<TOwner>.Create(name, owner, states);
        _machines.Add((typeof(TOwner), name), machine);
        return machine;
    }

    public StateMachine<TOwner> CreateStateMachine<TOwner>(string name, TOwner owner, params State<TOwner>[] states)
        where TOwner : class => CreateStateMachine(name, owner, (IEnumerable<State<TOwner>>)states);

    public bool HasStateMachine<TOwner>(string name) where TOwner : class => _machines.ContainsKey((typeof(TOwner), name));

    public StateMachine<TOwner>? GetStateMachine<TOwner>(string name) where TOwner : class =>
        _machines.TryGetValue((typeof(TOwner), name), out var m) ? (StateMachine<TOwner>)m : null;

    public IReadOnlyCollection<IStateMachine> GetAllStateMachines() => _machines.Values;

    public bool DestroyStateMachine<TOwner>(string name) where TOwner : class
    {
        // The entry goes first, so callbacks run by Shutdown no longer find the machine under this
        // name.
        if (!_machines.Remove((typeof(TOwner), name), out var machine)) return false;
        machine.Shutdown();
        return true;
    }

    protected override void Update()
    {
        if (_machines.Count == 0) return;
        var time = World.Time;
        // A state may create or destroy machines while it updates.
        _updateSnapshot.AddRange(_machines.Values);
        try
        {
            // A machine destroyed earlier in this pass is still in the snapshot and is skipped;
            // one created during the pass gets its first update next frame.
            foreach (var machine in _updateSnapshot)
                if (!machine.IsDestroyed) machine.Update(time.DeltaTime, time.UnscaledDeltaTime);
        }
        finally
        {
            _updateSnapshot.Clear();
        }
    }

    protected override void OnDestroy()
    {
        // Iterates over a copy because OnLeave and OnDestroy callbacks may add or remove machines.
        foreach (var machine in _machines.Values.ToArray()) machine.Shutdown();
        _machines.Clear();
        base.OnDestroy();
    }
}
