using Tallygrid.Engine;

namespace Tallygrid.Services;

/// <summary>
/// Reuses short-lived visual objects (touch flashes, tutorial pointers). The pool holds every pooled object
/// created since the current screen opened; the objects belong to that screen and die with it.
/// </summary>
public sealed class ObjectMan
{
    public static ObjectMan? ins;

    public List<Entity> pool = new();

    /// <summary>Template of the flash effect: a factory, since nodes are built in code.</summary>
    public Func<VFX> vfxPre = () => new VFX();

    /// <summary>
    /// Template of the tutorial pointer. The pointer belongs to the game session, above this layer, so the
    /// start-up installs it; the pool hands out only objects of the kind asked for.
    /// </summary>
    public Func<Entity>? howtoPointerPre;

    /// <summary>The first one made in an application becomes <see cref="ins"/>; later ones are refused.</summary>
    public ObjectMan()
    {
        ManagerRegistry.Claim(ref ins, this);
    }

    /// <summary>The first free object of kind <typeparamref name="T"/>, or a new one made from <paramref name="template"/>.</summary>
    public T GetFromPool<T>(Func<T> template) where T : Entity, IPoolable
    {
        for (int i = 0; i < pool.Count; i++)
        {
            if (pool[i] is T t && !t.IsDestroyed && t.IsPoolReady())
                return t;
        }
        var created = template();
        pool.Add(created);
        return created;
    }

    /// <summary>Forgets every pooled object; called when a screen closes.</summary>
    public void ResetPool() => pool = new List<Entity>();
}
