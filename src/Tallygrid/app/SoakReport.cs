/*
 * Builds and prints a single line of name=value pairs describing the running process. Print calls
 * Line, which reads the current stage, game, player and managers, lets AddMemory append the memory
 * figures, and returns the text for standard output and the console log. An absent manager usually
 * gives 0 rather than dropping its pair, but the stage's listener counts and the memory-map
 * figures can be left out, so pairs should be found by name, not position.
 */
using System.Globalization;
using System.Text;
using Tallygrid.Engine;
using Tallygrid.Engine.Diagnostics;
using Tallygrid.Engine.Rendering;
using Tallygrid.Services;
using Tallygrid.UI;
using Console = Tallygrid.UI.Console;

namespace Tallygrid.App;

/// <summary>
/// One line of the figures a long run watches: memory, the engine's lists and the listeners on the
/// events that outlive screens. Printed by the console's "soakreport"; a figure that keeps growing
/// from one report to the next is a leak.
/// </summary>
public static class SoakReport
{
    /// <summary>
    /// The trailing blank separates the prefix from the first pair.
    /// </summary>
    public const string PREFIX = "soak ";

    public static string Line()
    {
        var stage = Stage.Current;
        var game = Game.Current;
        var player = GameMan.ins?.player;
        var s = new StringBuilder(PREFIX);
        // The one value that is text, so it bypasses Add and writes its own separator; "-" stands
        // for no current screen.
        s.Append("scene=").Append(stage?.Scenes.CurrentName ?? "-").Append(' ');
        Add(s, "frame", stage?.Frame ?? 0);
        // Sizes are divided as integers, so the remainder is dropped: 1535 bytes count as 1.
        Add(s, "rss_kb", Environment.WorkingSet / 1024);
        // Passing false means no collection is forced first, so garbage not yet collected is
        // included and the figure can rise and fall without a leak.
        Add(s, "heap_kb", GC.GetTotalMemory(false) / 1024);
        Add(s, "gc2", GC.CollectionCount(2));
        AddMemory(s, stage);
        Add(s, "entities", stage != null ? CountEntities(stage.Root) : 0);
        Add(s, "tweens", stage?.Tweens.ActiveCount ?? 0);
        Add(s, "tweens_held", stage?.Tweens.HeldCount ?? 0);
        Add(s, "pool", ObjectMan.ins?.pool.Count ?? 0);
        Add(s, "assets", stage?.Assets.CachedCount ?? 0);
        Add(s, "font_pages", stage?.Assets.FontPages ?? 0);
        if (stage != null)
        {
            // Without a stage these four pairs are omitted, not written as 0.
            var (updated, area, focus) = stage.ListenerCounts;
            Add(s, "on_update", updated);
            Add(s, "on_area", area);
            Add(s, "on_focus", focus);
            Add(s, "on_scene", stage.Scenes.ListenerCount);
        }
        // A 0 here can mean no listeners or no player; the counts below follow the same rule.
        Add(s, "on_coin", player?.updateCoinEvent.Count ?? 0);
        Add(s, "on_hint", player?.updateHintEvent.Count ?? 0);
        Add(s, "on_switch", game?.nodeSwitchEvent.Count ?? 0);
        Add(s, "on_lock", game?.nodeLockEvent.Count ?? 0);
        Add(s, "on_box", game?.boxCurrentEvent.Count ?? 0);
        Add(s, "on_cloud", AppMan.ins?.cloudSyncEvent.Count ?? 0);
        Add(s, "on_portal", AppMan.ins?.PortalResumeListeners ?? 0);
        Add(s, "on_signin", GPGMan.ins?.onSignInResult.Count ?? 0);
        Add(s, "on_sync", GPGMan.ins?.onSyncResult.Count ?? 0);
        Add(s, "on_aderr", AdMan.ins?.rewardedAdErrorEvent.Count ?? 0);
        Add(s, "on_sound", SoundMan.ins?.PlayedListeners ?? 0);
        Add(s, "on_log", DevLog.WrittenListeners);
        Add(s, "log_chars", Console.ins?.sb.Length ?? 0);
        // Removes the blank that Add leaves after the last pair.
        s.Length--;
        return s.ToString();
    }

    /// <summary>Prints the line on standard output, where a driving tool reads it, and in the log.</summary>
    public static void Print()
    {
        // Built once, before logging, so both outputs carry the same text and log_chars does not
        // count this line itself.
        string line = Line();
        System.Console.Out.WriteLine(line);
        // Flushed so that a tool reading through a pipe gets the line now, not when a buffer
        // fills.
        System.Console.Out.Flush();
        Console.Log(line);
    }

    /// <summary>Where resident memory sits: the managed heap, the C allocator, the kinds of mapping, the textures.</summary>
    private static void AddMemory(StringBuilder s, Stage? stage)
    {
        // These figures describe the heap as of the last collection, unlike heap_kb, which is read
        // now.
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        Add(s, "gc_heap_kb", gc.HeapSizeBytes / 1024);
        Add(s, "gc_committed_kb", gc.TotalCommittedBytes / 1024);
        Add(s, "gc_frag_kb", gc.FragmentedBytes / 1024);
        // What the collections cost the frames: all pauses so far, and the last blocking full collection's.
        Add(s, "gc_pause_ms", (long)GC.GetTotalPauseDuration().TotalMilliseconds);
        var blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        // Index is the collection's running number, not a count of blocking ones; a changed value
        // between reports means another blocking full collection took place.
        Add(s, "gc_block_n", blocking.Index);
        // The list of pauses may be empty, so its length is tested before the first is read.
        Add(s, "gc_block_us", blocking.PauseDurations.Length > 0 ? (long)blocking.PauseDurations[0].TotalMicroseconds : 0);
        // The setting arrives as an untyped object, hence the conversion; 0 is written when it is
        // not listed.
        Add(s, "gc_conserve", GC.GetConfigurationVariables().TryGetValue("GCConserveMem", out var conserve) ? Convert.ToInt64(conserve, CultureInfo.InvariantCulture) : 0);
        var (arena, inUse, free, mapped) = NativeHeap.Info();
        Add(s, "malloc_arena_kb", arena / 1024);
        Add(s, "malloc_used_kb", inUse / 1024);
        Add(s, "malloc_free_kb", free / 1024);
        Add(s, "malloc_mmap_kb", mapped / 1024);
        Add(s, "malloc_tuned", NativeHeap.Tuned ? 1 : 0);
        try
        {
            // Read finishes before any pair is added, so if it throws, this whole group is missing
            // and the line stays well formed.
            var map = MemoryMap.Read();
            Add(s, "map_heap_kb", map.HeapKb);
            Add(s, "map_anon_kb", map.AnonKb);
            Add(s, "map_anon_n", map.AnonMaps);
            Add(s, "map_shm_kb", map.ShmKb);
            Add(s, "map_code_kb", map.CodeKb);
            Add(s, "map_driver_kb", map.DriverKb);
            Add(s, "map_file_kb", map.FileKb);
            Add(s, "map_stack_kb", map.StackKb);
            Add(s, "threads", map.Threads);
        }
        catch (IOException)
        {
            // No /proc here: the other figures still tell most of it.
        }
        // Without a stage the default tuple makes both figures 0.
        var (held, heldBytes) = stage?.Assets.TextureMemory ?? default;
        Add(s, "tex_cached", held);
        Add(s, "tex_cached_kb", heldBytes / 1024);
        var (resources, alive, aliveBytes) = TextureLedger.Alive();
        Add(s, "gpu_resources", resources);
        Add(s, "tex_alive", alive);
        Add(s, "tex_alive_kb", aliveBytes / 1024);
        // A running total over all screen changes, while trim_us is only the latest trim that
        // reported success.
        Add(s, "tex_released", ScreenMemory.Released);
        Add(s, "trim_us", ScreenMemory.LastTrimMicroseconds);
    }

    private static int CountEntities(Entity e)
    {
        // Starts at 1 for the entity itself, so a root with two childless children gives 3.
        int n = 1;
        foreach (var child in e.Children)
            n += CountEntities(child);
        return n;
    }

    /// <summary>
    /// Each pair ends in a blank, which Line relies on when it cuts the last character.
    /// </summary>
    private static void Add(StringBuilder s, string name, long value) =>
        s.Append(name).Append('=').Append(value.ToString(CultureInfo.InvariantCulture)).Append(' ');
}
