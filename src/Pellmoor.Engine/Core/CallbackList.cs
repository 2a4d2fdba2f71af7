using System.Runtime.CompilerServices;

namespace Pellmoor.Engine;

/// <summary>
/// The behaviours that define one per-frame callback, in creation order, with a flag per slot that says whether
/// the behaviour runs now (started, enabled, not removed). The world keeps the flag in step with those states,
/// so a walk reads the flags, which lie side by side, and touches only the behaviours that run: a pool's
/// sleeping or inactive members cost a byte each, not a visit.
/// </summary>
internal sealed class CallbackList(int kind)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private bool[] _runs = new bool[64];

    /// <summary>Which of a behaviour's <see cref="CallbackSlots"/> holds its place in this list.</summary>
    private readonly int _kind = kind;

    public int Count { get; private set; }

    public Behaviour? this[int index] => _items[index];

    /// <summary>Whether the behaviour at <paramref name="index"/> runs (read before looking at the behaviour).</summary>
    public bool Runs(int index) => _runs[index];

    public void Add(Behaviour b)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _runs, Count * 2);
        }
        _items[Count] = b;
        _runs[Count] = RunsNow(b);
        b._slots[_kind] = ++Count; // slot + 1: 0 means not listed
    }

    /// <summary>Takes a behaviour's flag from its states again.</summary>
    public void Refresh(Behaviour b)
    {
        int slot = b._slots[_kind] - 1;
        if (slot >= 0) _runs[slot] = RunsNow(b);
    }

    /// <summary>Empties the behaviour's slot (compacted away later); false when it was not listed.</summary>
    public bool Remove(Behaviour b)
    {
        int slot = b._slots[_kind] - 1;
        if (slot < 0 || !ReferenceEquals(_items[slot], b)) return false;
        _items[slot] = null;
        _runs[slot] = false;
        b._slots[_kind] = 0;
        return true;
    }

    /// <summary>Closes the empty slots, keeping the order.</summary>
    public void Compact()
    {
        int to = 0;
        for (int i = 0; i < Count; i++)
        {
            var b = _items[i];
            if (b is null) continue;
            _items[to] = b;
            _runs[to] = _runs[i];
            b._slots[_kind] = ++to;
        }
        Array.Clear(_items, to, Count - to);
        Array.Clear(_runs, to, Count - to);
        Count = to;
    }

    private static bool RunsNow(Behaviour b) => b._started && b._enabledCalled && !b._removed;
}

/// <summary>A behaviour's place (slot + 1, 0 for none) in each of the world's four callback lists.</summary>
[InlineArray(4)]
internal struct CallbackSlots
{
    private int _slot;
}
