using System.Numerics;

namespace Pellmoor.Levels;

/// <summary>
/// The model's head trail: newest sample at index 0, as the game's list keeps it, but in a ring so that a new
/// sample, dropping the oldest and dropping the newest after a triple cost no shifting of the others.
/// </summary>
public sealed class SnakeTrail
{
    private Vector3[] _items;
    private int _start;
    private int _count;

    public SnakeTrail(int capacity = 128)
    {
        int c = 16;
        while (c < capacity) c <<= 1;
        _items = new Vector3[c];
    }

    private SnakeTrail(Vector3[] items, int count)
    {
        _items = items;
        _count = count;
    }

    public int Count => _count;
    public int Capacity => _items.Length;

    public Vector3 this[int i] => _items[(_start + i) & (_items.Length - 1)];

    /// <summary>A new newest sample.</summary>
    public void PushFront(Vector3 p)
    {
        if (_count == _items.Length) Grow();
        _start = (_start - 1) & (_items.Length - 1);
        _items[_start] = p;
        _count++;
    }

    /// <summary>A sample after the oldest (only while the first trail is laid).</summary>
    public void Add(Vector3 p)
    {
        if (_count == _items.Length) Grow();
        _items[(_start + _count) & (_items.Length - 1)] = p;
        _count++;
    }

    public void RemoveOldest()
    {
        if (_count > 0) _count--;
    }

    /// <summary>Drops the <paramref name="n"/> newest samples.</summary>
    public void RemoveNewest(int n)
    {
        n = Math.Min(n, _count);
        _start = (_start + n) & (_items.Length - 1);
        _count -= n;
    }

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    public SnakeTrail Clone()
    {
        var items = new Vector3[_items.Length];
        int first = Math.Min(_count, _items.Length - _start);
        Array.Copy(_items, _start, items, 0, first);
        if (first < _count) Array.Copy(_items, 0, items, first, _count - first);
        return new SnakeTrail(items, _count);
    }

    private void Grow()
    {
        var items = new Vector3[_items.Length * 2];
        for (int i = 0; i < _count; i++) items[i] = this[i];
        _items = items;
        _start = 0;
    }
}
