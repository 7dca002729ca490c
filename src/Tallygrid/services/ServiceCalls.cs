namespace Tallygrid.Services;

/// <summary>
/// Outstanding service tasks, each with a time limit. <see cref="Poll"/> runs on the main thread once a
/// frame: a finished task's handler runs there, and one past its limit gets its time-out handler instead
/// (its late answer is then ignored), so a service that never answers never holds the game up.
/// </summary>
public sealed class ServiceCalls
{
    private readonly List<Call> calls = new();
    private readonly List<Call> due = new();
    private double now;

    /// <summary>Seconds since this list was made, as counted by <see cref="Poll"/>.</summary>
    public double Now => now;

    public int Count => calls.Count;

    public void Add<T>(Task<T> task, float timeout, Action<T> done, Action timedOut) =>
        calls.Add(new Call<T>(task, now + timeout, done, timedOut));

    /// <summary>Advances the time by <paramref name="dt"/> and runs the handlers of the calls that ended.</summary>
    public void Poll(float dt)
    {
        now += dt;
        if (calls.Count == 0)
            return;
        // Handlers may add calls: collect first, then run.
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            var c = calls[i];
            if (c.IsCompleted || now >= c.deadline)
            {
                calls.RemoveAt(i);
                due.Add(c);
            }
        }
        for (int i = due.Count - 1; i >= 0; i--)
            due[i].Finish();
        due.Clear();
    }

    private abstract class Call
    {
        public double deadline;

        public abstract bool IsCompleted { get; }

        public abstract void Finish();
    }

    private sealed class Call<T> : Call
    {
        private readonly Task<T> task;
        private readonly Action<T> done;
        private readonly Action timedOut;

        public Call(Task<T> task, double deadline, Action<T> done, Action timedOut)
        {
            this.task = task;
            this.deadline = deadline;
            this.done = done;
            this.timedOut = timedOut;
        }

        public override bool IsCompleted => task.IsCompleted;

        public override void Finish()
        {
            if (task.IsCompletedSuccessfully)
                done(task.Result);
            else
                timedOut();
        }
    }
}
