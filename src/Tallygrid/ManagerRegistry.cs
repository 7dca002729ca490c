namespace Tallygrid;

/// <summary>
/// The single-instance rule of the managers. Within one application each manager class has one
/// instance, the first one made: a later one is refused, logged, and never becomes its class's
/// <c>ins</c>. <see cref="BeginApplication"/> starts a new application (the boot sequence calls it),
/// whose managers replace whatever an earlier application left in the static fields.
/// </summary>
public static class ManagerRegistry
{
    // The game is built on a worker while the window comes up, so claims may come from two threads.
    private static readonly Dictionary<Type, object> claimed = new();
    private static readonly object gate = new();

    /// <summary>Where a refusal is written: the log, once the boot sequence has wired it (this sits below it).</summary>
    public static Action<string>? log;

    /// <summary>Forgets the managers of the previous application.</summary>
    public static void BeginApplication()
    {
        lock (gate)
            claimed.Clear();
    }

    /// <summary>
    /// Makes <paramref name="candidate"/> the instance in <paramref name="slot"/> unless the slot already
    /// holds this application's instance of the class. Returns whether the candidate is now the instance.
    /// A candidate already in the slot becomes this application's instance.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T candidate) where T : class
    {
        ArgumentNullException.ThrowIfNull(candidate);
        lock (gate)
            return ClaimLocked(ref slot, candidate);
    }

    private static bool ClaimLocked<T>(ref T? slot, T candidate) where T : class
    {
        if (!ReferenceEquals(slot, candidate) && slot != null && claimed.TryGetValue(typeof(T), out var owner) && ReferenceEquals(owner, slot))
        {
            log?.Invoke(typeof(T).Name + ": there is already one; the new instance is refused");
            return false;
        }
        slot = candidate;
        claimed[typeof(T)] = candidate;
        return true;
    }
}
