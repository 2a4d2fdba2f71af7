namespace Pellmoor.Engine;

/// <summary>Something kept in a <see cref="SlotList"/>: it remembers its own index, so removal is O(1).</summary>
internal interface ISlotted
{
    int slot { get; set; }
}

/// <summary>Unordered registration lists: add at the end, remove by swapping the last entry into the hole.</summary>
internal static class SlotList
{
    public static void Add<T>(List<T> list, T item) where T : class, ISlotted
    {
        if (item.slot >= 0) return;
        item.slot = list.Count;
        list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item) where T : class, ISlotted
    {
        int at = item.slot;
        if (at < 0) return;
        int last = list.Count - 1;
        if (at != last)
        {
            var moved = list[last];
            list[at] = moved;
            moved.slot = at;
        }
        list.RemoveAt(last);
        item.slot = -1;
    }
}
