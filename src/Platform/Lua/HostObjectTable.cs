using System.Runtime.InteropServices;

namespace Zund.Lua;

/// <summary>The header every userdata of the binding starts with; an exported unmanaged struct follows it inline.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct UserDataHeader
{
    internal const int PayloadOffset = 16;

    /// <summary>The <see cref="TypeBinding.Id"/> of the value's type.</summary>
    internal int TypeId;

    /// <summary>The handle slot of a host object, or -1 for a struct held inline.</summary>
    internal int Slot;

    internal int Generation;

    internal int Reserved;
}

/// <summary>
/// The host objects one environment has handed to Lua: a slot per live userdata with a generation count, so a
/// stale handle is recognised, and one userdata per object while it lives (kept weakly in a registry table), so
/// the same object is the same Lua value.
/// </summary>
internal sealed class HostObjectTable
{
    private object?[] _objects = new object?[64];
    private int[] _generations = new int[64];
    private readonly Stack<int> _free = new();
    private readonly Dictionary<object, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    private int _used;

    internal int Count => _slotOf.Count;

    internal bool TryFind(object value, out int slot) => _slotOf.TryGetValue(value, out slot);

    internal (int Slot, int Generation) Add(object value)
    {
        int slot;
        if (_free.Count > 0)
        {
            slot = _free.Pop();
        }
        else
        {
            if (_used == _objects.Length)
            {
                Array.Resize(ref _objects, _used * 2);
                Array.Resize(ref _generations, _used * 2);
            }

            slot = _used++;
        }

        _objects[slot] = value;
        _slotOf[value] = slot;
        return (slot, _generations[slot]);
    }

    internal object? Get(int slot, int generation) =>
        (uint)slot < (uint)_used && _generations[slot] == generation ? _objects[slot] : null;

    /// <summary>Puts a changed copy of a boxed struct back into its slot.</summary>
    internal void Replace(int slot, int generation, object value)
    {
        if ((uint)slot < (uint)_used && _generations[slot] == generation && _objects[slot] is { } old)
        {
            _slotOf.Remove(old);
            _objects[slot] = value;
            _slotOf[value] = slot;
        }
    }

    /// <summary>Called from the userdata's finalizer in Lua.</summary>
    internal void Release(int slot, int generation)
    {
        if ((uint)slot >= (uint)_used || _generations[slot] != generation)
        {
            return;
        }

        var value = _objects[slot];
        if (value is not null && _slotOf.TryGetValue(value, out int current) && current == slot)
        {
            _slotOf.Remove(value);
        }

        _objects[slot] = null;
        _generations[slot]++;
        _free.Push(slot);
    }
}
