using Tallygrid.Engine;

namespace Tallygrid.Screens;

/// <summary>Base of every screen controller: the root node of its screen.</summary>
public abstract class Scene : Entity
{
    private bool started;

    /// <summary>False once the screen has begun closing; actions of an inactive screen are ignored.</summary>
    public bool isActive = true;

    protected Scene(string name) : base(name)
    {
    }

    /// <summary>Runs once, before the screen's first frame.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs <see cref="Start"/> now if it has not run yet (tests call it to skip a frame).</summary>
    public void EnsureStarted()
    {
        if (started)
            return;
        started = true;
        Start();
    }

    public override void Update(float dt)
    {
        EnsureStarted();
        Tick(dt);
    }

    /// <summary>Per-frame work of the screen.</summary>
    protected virtual void Tick(float dt)
    {
    }
}
