namespace Kivo.Engine.Core;

/// <summary>
/// The behaviours that receive one per-frame callback, in the order they were enabled.
/// Removal leaves a hole that is compacted after the walk, so the list can change while it is
/// walked and steady frames do not allocate.
/// </summary>
internal sealed class UpdateList
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private int walking;

    public delegate ref int SlotOf(Behaviour b);

    private readonly SlotOf slotOf;

    public UpdateList(SlotOf slotOf) => this.slotOf = slotOf;

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        ref var slot = ref slotOf(b);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref var slot = ref slotOf(b);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
        if (walking == 0) Compact();
    }

    /// <summary>Number of entries to walk now; entries added during the walk wait for the next one.</summary>
    public int BeginWalk()
    {
        walking++;
        return count;
    }

    public Behaviour? this[int index] => items[index];

    public void EndWalk()
    {
        if (--walking == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var b = items[read];
            if (b is null) continue;
            items[write] = b;
            slotOf(b) = write;
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
