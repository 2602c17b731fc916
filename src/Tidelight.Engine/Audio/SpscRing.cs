namespace Tidelight.Engine.Audio;

/// <summary>
/// A fixed ring of items passed from one writing thread to one reading thread, with no lock and nothing allocated
/// once it is made. A full ring refuses a write and keeps everything it holds: the writer decides what becomes of the
/// item it could not write. Each side may be the same thread.
/// </summary>
public sealed class SpscRing<T> where T : struct
{
    private readonly T[] items;
    private readonly int mask;

    // Only the reader moves the head, only the writer the tail; each publishes its move after its own work on the slot.
    private long head;
    private long tail;

    /// <param name="capacity">A power of two, at least 2.</param>
    public SpscRing(int capacity)
    {
        if (capacity < 2 || (capacity & (capacity - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "The ring's size must be a power of two, at least 2");
        items = new T[capacity];
        mask = capacity - 1;
    }

    public int Capacity => items.Length;

    /// <summary>Items written and not yet read (a moment's view when the other side is busy).</summary>
    public int Count => (int)(Volatile.Read(ref tail) - Volatile.Read(ref head));

    /// <summary>Adds <paramref name="item"/> at the end; false, and nothing changed, when the ring is full.</summary>
    public bool TryWrite(in T item)
    {
        long t = tail;
        if (t - Volatile.Read(ref head) >= items.Length) return false;
        items[t & mask] = item;
        Volatile.Write(ref tail, t + 1);
        return true;
    }

    /// <summary>Takes the oldest item; false when the ring is empty.</summary>
    public bool TryRead(out T item)
    {
        long h = head;
        if (h == Volatile.Read(ref tail))
        {
            item = default;
            return false;
        }
        item = items[h & mask];
        // The slot lets go of what it referred to (a clip, a score) before the writer may use it again.
        items[h & mask] = default;
        Volatile.Write(ref head, h + 1);
        return true;
    }
}
