namespace ZelvonDrift.Engine;

/// <summary>
/// An ordered list with O(1) removal by stored slot, safe to remove from while iterating:
/// removed slots turn null and are squeezed out later by <see cref="Compact"/>.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private T?[] items = new T?[64];
    private int count;
    private int holes;
    private readonly Func<T, int> getSlot;
    private readonly Action<T, int> setSlot;

    public SlotList(Func<T, int> getSlot, Action<T, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    /// <summary>Slots in use, holes included: iterate 0..Count and skip nulls.</summary>
    public int Count => count;

    public int Live => count - holes;

    public T? this[int index] => items[index];

    public bool Contains(T item)
    {
        var slot = getSlot(item);
        return slot >= 0 && slot < count && ReferenceEquals(items[slot], item);
    }

    public void Add(T item)
    {
        if (Contains(item)) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        setSlot(item, count);
        count++;
    }

    public void Remove(T item)
    {
        var slot = getSlot(item);
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot], item)) return;
        items[slot] = null;
        setSlot(item, -1);
        holes++;
    }

    /// <summary>Squeezes out removed slots, keeping order; never call while iterating.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var item = items[read];
            if (item is null) continue;
            if (write != read)
            {
                items[write] = item;
                setSlot(item, write);
            }
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++)
            if (items[i] is { } item) setSlot(item, -1);
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}
