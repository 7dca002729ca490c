namespace Tallygrid.Data;

/// <summary>
/// A multicast callback whose listeners run in subscription order. Listeners may unsubscribe (or
/// others) while it is raised; raising allocates nothing.
/// </summary>
public class GameEvent<T>
{
    private readonly ListenerList<Action<T>> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T arg)
    {
        listeners.BeginRaise();
        try
        {
            for (int i = 0; i < listeners.SlotCount; i++)
                listeners[i]?.Invoke(arg);
        }
        finally
        {
            listeners.EndRaise();
        }
    }
}

/// <summary>An event without argument, with the same ordering rules.</summary>
public sealed class GameEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        listeners.BeginRaise();
        try
        {
            for (int i = 0; i < listeners.SlotCount; i++)
                listeners[i]?.Invoke();
        }
        finally
        {
            listeners.EndRaise();
        }
    }
}
