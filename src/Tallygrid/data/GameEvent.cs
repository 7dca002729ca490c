namespace Tallygrid.Data;

/// <summary>
/// A multicast callback whose listeners run in subscription order. Listeners may unsubscribe (or
/// others) while it is raised; raising allocates nothing.
/// </summary>
public class GameEvent<T>
{
    private readonly List<Action<T>?> listeners = new();
    private int raising;
    private bool holes;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var l in listeners)
                if (l != null)
                    n++;
            return n;
        }
    }

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener)
    {
        int i = listeners.IndexOf(listener);
        if (i < 0)
            return;
        if (raising > 0)
        {
            listeners[i] = null;
            holes = true;
        }
        else
        {
            listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners()
    {
        if (raising > 0)
        {
            for (int i = 0; i < listeners.Count; i++)
                listeners[i] = null;
            holes = true;
        }
        else
        {
            listeners.Clear();
        }
    }

    public void Invoke(T arg)
    {
        raising++;
        try
        {
            // Listeners added while raising run too, after the others, as they were subscribed later.
            for (int i = 0; i < listeners.Count; i++)
                listeners[i]?.Invoke(arg);
        }
        finally
        {
            raising--;
            if (raising == 0 && holes)
            {
                listeners.RemoveAll(static l => l == null);
                holes = false;
            }
        }
    }
}

/// <summary>An event without argument, with the same ordering rules.</summary>
public sealed class GameEvent
{
    private readonly List<Action?> listeners = new();
    private int raising;
    private bool holes;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var l in listeners)
                if (l != null)
                    n++;
            return n;
        }
    }

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener)
    {
        int i = listeners.IndexOf(listener);
        if (i < 0)
            return;
        if (raising > 0)
        {
            listeners[i] = null;
            holes = true;
        }
        else
        {
            listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners()
    {
        if (raising > 0)
        {
            for (int i = 0; i < listeners.Count; i++)
                listeners[i] = null;
            holes = true;
        }
        else
        {
            listeners.Clear();
        }
    }

    public void Invoke()
    {
        raising++;
        try
        {
            for (int i = 0; i < listeners.Count; i++)
                listeners[i]?.Invoke();
        }
        finally
        {
            raising--;
            if (raising == 0 && holes)
            {
                listeners.RemoveAll(static l => l == null);
                holes = false;
            }
        }
    }
}
