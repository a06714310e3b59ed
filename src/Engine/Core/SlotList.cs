using System.Collections;

namespace Huedasher.Engine;

/// <summary>The field where an item keeps its place in one <see cref="SlotList{T}"/>; -1 while it is not listed.</summary>
internal delegate ref int SlotOf<in T>(T item);

/// <summary>
/// Keeps items in the order they joined and drops any of them in constant time: each item remembers its
/// slot, a removal leaves a hole, and <see cref="Compact"/> closes every hole in one pass. A whole level
/// leaving at once therefore costs one pass, not one search per board. Walks by index skip the holes
/// (null) and see items added during the walk at the end. Read through <see cref="IReadOnlyList{T}"/> only
/// right after <see cref="Compact"/>, when it holds no hole.
/// </summary>
internal sealed class SlotList<T> : IReadOnlyList<T> where T : class
{
    private readonly SlotOf<T> slotOf;
    private T?[] items;
    private int holes;

    public SlotList(SlotOf<T> slotOf, int capacity = 64)
    {
        this.slotOf = slotOf;
        items = new T?[capacity];
    }

    /// <summary>Slots in use, holes included.</summary>
    public int Count { get; private set; }

    /// <summary>Entries written, cleared or moved so far; proportional to the items that came and went.</summary>
    public long Work { get; private set; }

    /// <summary>The item in slot <paramref name="index"/>, or null at a hole.</summary>
    public T? this[int index] => items[index];

    T IReadOnlyList<T>.this[int index] => items[index] ?? throw new InvalidOperationException("Read between removals and the next compaction.");

    public void Add(T item)
    {
        ref int slot = ref slotOf(item);
        if (Holds(item, slot)) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = Count;
        items[Count++] = item;
        Work++;
    }

    public bool Remove(T item)
    {
        ref int slot = ref slotOf(item);
        if (!Holds(item, slot)) return false;
        items[slot] = null;
        slot = -1;
        holes++;
        Work++;
        return true;
    }

    private bool Holds(T item, int slot) => slot >= 0 && slot < Count && ReferenceEquals(items[slot], item);

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var item = items[r];
            if (item == null) continue;
            if (w != r)
            {
                items[w] = item;
                slotOf(item) = w;
            }
            w++;
        }
        Array.Clear(items, w, Count - w);
        Work += Count;
        Count = w;
        holes = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < Count; i++)
            if (items[i] is { } item) yield return item;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
