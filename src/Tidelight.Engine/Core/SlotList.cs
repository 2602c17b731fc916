namespace Tidelight.Engine.Core;

/// <summary>Where an item keeps its place in one kind of <see cref="SlotList{T, TSlot}"/> (-1 when it is in none).</summary>
internal interface ISlotOf<T>
{
    static abstract int Get(T item);

    static abstract void Set(T item, int slot);
}

/// <summary>
/// A list in the order items came, with no item twice, that finds and removes an item in constant time: each item
/// keeps its index, a removal leaves a hole, and the holes are closed up (the order kept) when the list is read whole
/// or they have become many. For the world's long lists (every object, every renderer), where a crowd's comings and
/// goings would otherwise search thousands of entries each time.
/// </summary>
internal sealed class SlotList<T, TSlot> where T : class where TSlot : ISlotOf<T>
{
    private readonly List<T?> items = [];
    private int holes;

    public int Count => items.Count - holes;

    /// <summary>The items in order, holes closed up.</summary>
    public List<T?> Items
    {
        get
        {
            if (holes > 0) Compact();
            return items;
        }
    }

    /// <summary>The list as it stands, holes (nulls) and all, for a walk that skips them.</summary>
    public List<T?> Raw => items;

    public bool Contains(T item) => IndexOf(item) >= 0;

    /// <summary>Adds the item at the end unless it is already in; false when it was.</summary>
    public bool Add(T item)
    {
        if (Contains(item)) return false;
        TSlot.Set(item, items.Count);
        items.Add(item);
        return true;
    }

    /// <summary>Takes the item out, keeping the others' order; false when it was not in.</summary>
    public bool Remove(T item)
    {
        int index = IndexOf(item);
        if (index < 0) return false;
        items[index] = null;
        TSlot.Set(item, -1);
        holes++;
        // Closed up once they are a quarter of the list: a removal costs the same on average however long it is.
        if (holes > 16 && holes * 4 > items.Count) Compact();
        return true;
    }

    private int IndexOf(T item)
    {
        int slot = TSlot.Get(item);
        if (slot < 0) return -1;
        if (slot < items.Count && ReferenceEquals(items[slot], item)) return slot;
        // A place kept for another list of the same kind: look the item up the long way.
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            var item = items[read];
            if (item is null) continue;
            if (write != read)
            {
                items[write] = item;
                TSlot.Set(item, write);
            }
            write++;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}
