using System.Collections.Concurrent;

namespace Tallygrid.Services;

/// <summary>Work handed to the main thread from any thread; <see cref="Run"/> runs it once a frame, in arrival order.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public void Run()
    {
        while (queue.TryDequeue(out var action))
            action();
    }
}
