namespace Tallygrid.Services;

public interface IPoolable
{
    /// <summary>True while the object is free to be handed out.</summary>
    bool IsPoolReady();
}
