namespace Tallygrid.Data;

/// <summary>
/// The listeners of one event in subscription order. A listener removed while the event is raised
/// leaves a hole that is swept when the outermost raise ends, so raising never allocates and
/// removals never shift the slots a running raise is walking.
/// </summary>
public sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate?> slots = new();
    private int raising;
    private bool holes;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var l in slots)
                if (l != null)
                    n++;
            return n;
        }
    }

    /// <summary>Slots to walk while raising; listeners added meanwhile are walked too, after the others.</summary>
    public int SlotCount => slots.Count;

    public TDelegate? this[int slot] => slots[slot];

    public void Add(TDelegate listener) => slots.Add(listener);

    public void Remove(TDelegate listener)
    {
        int i = slots.IndexOf(listener);
        if (i < 0)
            return;
        if (raising > 0)
        {
            slots[i] = null;
            holes = true;
        }
        else
        {
            slots.RemoveAt(i);
        }
    }

    public void Clear()
    {
        if (raising > 0)
        {
            for (int i = 0; i < slots.Count; i++)
                slots[i] = null;
            holes = true;
        }
        else
        {
            slots.Clear();
        }
    }

    public void BeginRaise() => raising++;

    public void EndRaise()
    {
        raising--;
        if (raising == 0 && holes)
        {
            slots.RemoveAll(static l => l == null);
            holes = false;
        }
    }
}
