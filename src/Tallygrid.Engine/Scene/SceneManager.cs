namespace Tallygrid.Engine;

/// <summary>
/// Screens by name. Loading a screen destroys the current one and builds the next from its factory
/// under the scene layer; nodes on the persistent overlay survive every load.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Func<Entity>> factories = new(StringComparer.Ordinal);
    private readonly Entity layer;
    private string? pending;

    public Entity? Current { get; private set; }
    public string CurrentName { get; private set; } = "";

    /// <summary>Raised before the old screen is destroyed, with the name of the next one.</summary>
    public event Action<string>? Unloading;

    /// <summary>Raised after a new screen has been built and attached.</summary>
    public event Action<string, Entity>? Loaded;

    /// <summary>Listeners on the screen events, for the long-run diagnostics.</summary>
    public int ListenerCount => (Unloading?.GetInvocationList().Length ?? 0) + (Loaded?.GetInvocationList().Length ?? 0);

    internal SceneManager(Entity layer)
    {
        this.layer = layer;
    }

    public void Register(string name, Func<Entity> factory) => factories[name] = factory;

    public bool IsRegistered(string name) => factories.ContainsKey(name);

    /// <summary>Forgets a screen's factory (a build without that screen); loading it is refused from then on.</summary>
    public void Unregister(string name) => factories.Remove(name);

    public IEnumerable<string> Names => factories.Keys;

    public bool HasPending => pending != null;

    /// <summary>Loads a screen now, or, with <paramref name="async"/>, at the start of the next frame.</summary>
    public void LoadScene(string name, bool async = false)
    {
        if (!factories.ContainsKey(name))
            throw new ArgumentException($"No screen is registered under the name \"{name}\".", nameof(name));
        if (async)
        {
            pending = name;
            return;
        }
        pending = null;
        Swap(name);
    }

    internal void ProcessPending()
    {
        if (pending == null)
            return;
        var name = pending;
        pending = null;
        Swap(name);
    }

    private void Swap(string name)
    {
        Unloading?.Invoke(name);
        Current?.Destroy();
        Current = null;
        CurrentName = name;
        var root = factories[name]();
        if (string.IsNullOrEmpty(root.Name))
            root.Name = name;
        layer.AddChild(root);
        Current = root;
        Loaded?.Invoke(name, root);
    }
}
