using System.Numerics;

namespace Zund.Engine;

/// <summary>When a contact is reported: it began this step, goes on, or ended.</summary>
public enum ContactPhase { Enter, Stay, Exit }

/// <summary>What the contact tracker keeps on each collider.</summary>
internal interface IBroadPhaseMember
{
    /// <summary>Its grid entry, -1 while it has none.</summary>
    int BroadPhaseId { get; set; }
    /// <summary>Moved or reshaped since the last step (it is then in the tracker's list of such colliders).</summary>
    bool BroadPhaseDirty { get; set; }
    /// <summary>Rises with each collider that joins the scene, so it orders colliders as the scene's list does.</summary>
    long BroadPhaseSequence { get; set; }
}

/// <summary>A collider's world shape and bounds.</summary>
internal delegate void ColliderSnapshot<in TCollider, TShape>(TCollider collider, out TShape shape, out Vector3 min, out Vector3 max);

/// <summary>Whether two world shapes share a point.</summary>
internal delegate bool ShapeOverlap<TShape>(in TShape a, in TShape b);

/// <summary>
/// Tracks which pairs of colliders touch from one physics step to the next and reports each pair once per step as
/// entering, staying or leaving. Colliders that moved or changed shape are filed again in a grid kept between steps;
/// only the colliders of moving bodies look for partners there, among those whose bounds meet theirs, so a step
/// costs about what the moving colliders and their neighbours do, however many colliders stand still. Pairs are
/// reported in the order a test of every pair would find them: by the scene-list position of the earlier moving
/// collider of the pair, then of the other. Pair records and their contact views are pooled, lists reused: a step
/// allocates nothing once the scene's pairs have been seen.
/// </summary>
internal sealed class ContactTracker<TCollider, TContact, TShape>
    where TCollider : Component, IBroadPhaseMember where TContact : class where TShape : struct
{
    /// <summary>One touching pair: A has the lower instance id; each side's contact view is kept for the pair's life.</summary>
    internal sealed class Pair
    {
        public TCollider A = null!;
        public TCollider B = null!;
        // The sides' objects, held here so a notice reaches them without reading the colliders.
        public SceneObject ObjectA = null!;
        public SceneObject ObjectB = null!;
        public long Key;
        /// <summary>The last step that found the pair.</summary>
        public int Step;
        public bool Trigger;
        public ContactPhase Phase;
        public TContact? ForA;
        public TContact? ForB;
    }

    private readonly struct Found(long finder, long other, int finderEntry, int otherEntry) : IComparable<Found>
    {
        public readonly long Finder = finder;
        public readonly long Other = other;
        public readonly int FinderEntry = finderEntry;
        public readonly int OtherEntry = otherEntry;

        public int CompareTo(Found other) => Finder != other.Finder ? Finder.CompareTo(other.Finder) : Other.CompareTo(other.Other);
    }

    private readonly BroadPhaseGrid _grid;
    private readonly Action<Pair> _deliver;
    private readonly Func<TContact> _newContact;
    private readonly Action<TContact, TCollider, TCollider> _setContact;
    // Every touching pair by its key; this step's and the last step's pairs in the order they were found.
    private readonly Dictionary<long, Pair> _pairs = new(PackedKeyComparer.Instance);
    private List<Pair> _current = new();
    private List<Pair> _previous = new();
    private int _step;
    private readonly Stack<Pair> _spare = new();
    private readonly List<int> _candidates = new();
    private readonly List<TCollider> _dirty = new();
    private readonly List<int> _fresh = new();
    // Kept in scene-list order, so pairs are found in the order they are reported.
    private readonly List<int> _movers = new();
    private bool _moversOutOfOrder;
    private readonly Comparison<int> _bySequence;
    private Found[] _found = new Found[16];
    private int _foundCount;
    private int _bodiesVersion = -1;

    // By grid entry id: what the pair tests read, kept between steps.
    private TCollider?[] _colliderOf = new TCollider?[16];
    private TShape[] _shapes = new TShape[16];
    private long[] _sequence = new long[16];
    private object?[] _bodies = new object?[16];
    private bool[] _moving = new bool[16];
    private int[] _moverSlot = new int[16];
    private int[] _instanceIds = new int[16];
    private bool[] _triggers = new bool[16];

    /// <param name="flat">Every collider lies in the plane z = 0 (the 2D scene).</param>
    /// <param name="deliver">Sends one pair's notice (its phase is on the pair) to both sides.</param>
    /// <param name="newContact">Makes an empty contact view.</param>
    /// <param name="setContact">Points a contact view at (own, other).</param>
    public ContactTracker(bool flat, Action<Pair> deliver, Func<TContact> newContact, Action<TContact, TCollider, TCollider> setContact)
    {
        _grid = new BroadPhaseGrid(flat);
        _deliver = deliver;
        _newContact = newContact;
        _setContact = setContact;
        _bySequence = (a, b) => _sequence[a].CompareTo(_sequence[b]);
    }

    /// <summary>A collider that joined the scene's list, at its end.</summary>
    public void Joined(TCollider collider, long sequence)
    {
        collider.BroadPhaseSequence = sequence;
        Changed(collider);
    }

    /// <summary>The collider moved or changed shape: it is filed again in the next step.</summary>
    public void Changed(TCollider collider)
    {
        if (collider.BroadPhaseDirty) return;
        collider.BroadPhaseDirty = true;
        _dirty.Add(collider);
    }

    /// <summary>Drops a collider that left the scene; its pairs end in the next step.</summary>
    public void Forget(TCollider collider)
    {
        collider.BroadPhaseDirty = false;
        var id = collider.BroadPhaseId;
        if (id < 0) return;
        if (_moving[id]) RemoveMover(id);
        _grid.Remove(id);
        _colliderOf[id] = null;
        _bodies[id] = null;
        collider.BroadPhaseId = -1;
    }

    /// <summary>
    /// One step: files what changed, then finds every pair with at least one moving body, not of the same body, whose
    /// shapes <paramref name="overlap"/>, then sends the notices. A pair is a trigger contact when either is a trigger.
    /// <paramref name="structureVersion"/> changes whenever bodies may have come, gone, changed kind or moved in the
    /// hierarchy; then every collider of <paramref name="colliders"/> looks up its body again.
    /// </summary>
    public void Step<TBody>(List<TCollider> colliders, int structureVersion, Func<TCollider, TBody?> bodyOf, Func<TBody, bool> isMoving,
        ColliderSnapshot<TCollider, TShape> snapshot, ShapeOverlap<TShape> overlap, Func<TCollider, bool> isTrigger) where TBody : class
    {
        if (_dirty.Count == 0 && _movers.Count == 0 && _current.Count == 0 && structureVersion == _bodiesVersion) return;
        FileChanged(snapshot, isTrigger);
        if (structureVersion != _bodiesVersion)
        {
            _bodiesVersion = structureVersion;
            _fresh.Clear();
            for (var i = 0; i < colliders.Count; i++) _fresh.Add(colliders[i].BroadPhaseId);
        }
        for (var i = 0; i < _fresh.Count; i++)
        {
            var id = _fresh[i];
            var body = bodyOf(_colliderOf[id]!);
            _bodies[id] = body;
            var moving = body != null && isMoving(body);
            if (moving == _moving[id]) continue;
            if (moving) AddMover(id); else RemoveMover(id);
        }
        _fresh.Clear();
        if (_moversOutOfOrder) SortMovers();
        _grid.Resize();

        _foundCount = 0;
        for (var m = 0; m < _movers.Count; m++)
        {
            var self = _movers[m];
            var body = _bodies[self];
            var sequence = _sequence[self];
            var first = _foundCount;
            _grid.BoundsOf(self, out var min, out var max);
            _grid.Query(self, min, max, _candidates);
            for (var k = 0; k < _candidates.Count; k++)
            {
                var other = _candidates[k];
                if (_bodies[other] == body) continue;
                // A pair of two moving bodies is found from the earlier of the two.
                if (_moving[other] && _sequence[other] < sequence) continue;
                if (!overlap(_shapes[self], _shapes[other])) continue;
                if (_foundCount == _found.Length) Array.Resize(ref _found, _found.Length * 2);
                _found[_foundCount++] = new Found(sequence, _sequence[other], self, other);
            }
            if (_foundCount - first > 1) Array.Sort(_found, first, _foundCount - first);
        }
        Pairs();
        EndStep();
    }

    // Colliders that joined, moved or changed shape since the last step get their shape and cells anew.
    private void FileChanged(ColliderSnapshot<TCollider, TShape> snapshot, Func<TCollider, bool> isTrigger)
    {
        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (!c.BroadPhaseDirty) continue;
            c.BroadPhaseDirty = false;
            snapshot(c, out var shape, out var min, out var max);
            var id = c.BroadPhaseId;
            if (id < 0)
            {
                c.BroadPhaseId = id = _grid.Add(min, max);
                if (id >= _shapes.Length) Grow(id + 1);
                _colliderOf[id] = c;
                _sequence[id] = c.BroadPhaseSequence;
                _instanceIds[id] = c.InstanceId;
                _moving[id] = false;
                _fresh.Add(id);
            }
            else _grid.Move(id, min, max);
            _shapes[id] = shape;
            _triggers[id] = isTrigger(c);
        }
        _dirty.Clear();
    }

    // Reads only the tracker's own arrays: a pair that goes on reaches neither collider.
    private void Pairs()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        var step = ++_step;
        for (var f = 0; f < _foundCount; f++)
        {
            ref readonly var found = ref _found[f];
            int a = found.FinderEntry, b = found.OtherEntry;
            var trigger = _triggers[a] || _triggers[b];
            if (_instanceIds[a] > _instanceIds[b]) (a, b) = (b, a);
            var key = ((long)_instanceIds[a] << 32) | (uint)_instanceIds[b];
            if (_pairs.TryGetValue(key, out var pair)) pair.Phase = ContactPhase.Stay;
            else
            {
                pair = Rent(_colliderOf[a]!, _colliderOf[b]!, key);
                pair.Phase = ContactPhase.Enter;
                _pairs.Add(key, pair);
            }
            pair.Step = step;
            pair.Trigger = trigger;
            _current.Add(pair);
        }
        Array.Clear(_found, 0, _foundCount);
    }

    private void AddMover(int id)
    {
        _moving[id] = true;
        _moverSlot[id] = _movers.Count;
        _movers.Add(id);
        _moversOutOfOrder = true;
    }

    private void RemoveMover(int id)
    {
        _moving[id] = false;
        var slot = _moverSlot[id];
        var last = _movers[^1];
        _movers[slot] = last;
        _moverSlot[last] = slot;
        _movers.RemoveAt(_movers.Count - 1);
        _moversOutOfOrder = true;
    }

    private void SortMovers()
    {
        _movers.Sort(_bySequence);
        for (var i = 0; i < _movers.Count; i++) _moverSlot[_movers[i]] = i;
        _moversOutOfOrder = false;
    }

    private void Grow(int needed)
    {
        var size = Math.Max(needed, _shapes.Length * 2);
        Array.Resize(ref _colliderOf, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _sequence, size);
        Array.Resize(ref _bodies, size);
        Array.Resize(ref _moving, size);
        Array.Resize(ref _moverSlot, size);
        Array.Resize(ref _instanceIds, size);
        Array.Resize(ref _triggers, size);
    }

    private Pair Rent(TCollider a, TCollider b, long key)
    {
        var pair = _spare.Count > 0 ? _spare.Pop() : new Pair();
        pair.A = a;
        pair.B = b;
        pair.ObjectA = a.SceneObject;
        pair.ObjectB = b.SceneObject;
        pair.Key = key;
        _setContact(pair.ForA ??= _newContact(), a, b);
        _setContact(pair.ForB ??= _newContact(), b, a);
        return pair;
    }

    /// <summary>Reports enters and stays in the order pairs were found, then exits in the order of the step before.</summary>
    private void EndStep()
    {
        for (var i = 0; i < _current.Count; i++) _deliver(_current[i]);
        for (var i = 0; i < _previous.Count; i++)
        {
            var pair = _previous[i];
            if (pair.Step == _step) continue;
            _pairs.Remove(pair.Key);
            pair.Phase = ContactPhase.Exit;
            _deliver(pair);
            _spare.Push(pair);
        }
    }

    /// <summary>Calls <paramref name="notify"/> with <paramref name="state"/> on each enabled component of the object implementing the listener.</summary>
    public static void Notify<TListener, TState>(SceneObject target, in TState state, Action<TListener, TState> notify)
        where TListener : class
    {
        if (target.IsDestroyed) return;
        // Only the listeners are read (not every component of the object); a listener that adds or removes
        // components makes a new list, so this one stays as it was.
        var sole = target.SoleContactListener;
        if (sole != null)
        {
            NotifyOne(sole, state, notify);
            return;
        }
        var listeners = target.ContactListeners;
        for (var i = 0; i < listeners.Length; i++) NotifyOne(listeners[i], state, notify);
    }

    private static void NotifyOne<TListener, TState>(Component c, in TState state, Action<TListener, TState> notify) where TListener : class
    {
        if (c is not TListener listener || !c.IsActiveAndEnabled) return;
        try { notify(listener, state); }
        catch (Exception e) { Log.Error($"{c} contact notice failed: {e}"); }
    }
}
