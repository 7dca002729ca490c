
namespace Tallygrid.UI;

/// <summary>What one run of the game is asked to do, from the command line.</summary>
public sealed class AppConfig
{
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
    public string? DataDir { get; set; }
    public string? ScriptFile { get; set; }

    /// <summary>--help: print the options and exit without starting the game.</summary>
    public bool ShowHelp { get; set; }

    /// <summary>--scene NAME (development): the registered screen to open first instead of the Game screen.</summary>
    public string? Scene { get; set; }
    public PlayRequest? Play { get; set; }
    public ulong? Seed { get; set; }

    /// <summary>--code CODE: the shared puzzle to open (its math type, mode, pool, size and seed).</summary>
    public Data.PuzzleCode? Code { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool VSync { get; set; } = true;
    public bool Bench { get; set; }
    public int BenchFrames { get; set; } = 600;
    public bool BenchEmpty { get; set; }
    public bool BenchWindow { get; set; }

    /// <summary>Starts as a player would, prints where the time to the first complete frame went, and exits.</summary>
    public bool BenchStartup { get; set; }

    /// <summary>Starts as a player would, measures the processor time of the settled screen, and exits.</summary>
    public bool BenchIdle { get; set; }

    /// <summary>With --bench: only the grid figures (building and filling the largest boards).</summary>
    public bool BenchGrid { get; set; }

    /// <summary>--channel NAME: the edition to behave as; null keeps the one the build was made for.</summary>
    public AppMan.Host? Channel { get; set; }

    /// <summary>--release Dev|Beta|Release: the release status to run with; null keeps the build's.</summary>
    public AppMan.ReleaseStatus? Release { get; set; }

    /// <summary>--remote-config FILE: the local remote-configuration source instead of remote-config.json in the data folder.</summary>
    public string? RemoteConfigFile { get; set; }

    /// <summary>--cloud-dir DIR: the local games service's folder (saved game, leaderboards, achievements) instead of cloud/ in the data folder.</summary>
    public string? CloudDir { get; set; }

    /// <summary>The games service to use instead of the local one (tests).</summary>
    public Services.IGamesService? GamesService { get; set; }

    /// <summary>The cloud folder: --cloud-dir, else cloud/ in the data folder; none for an in-memory run without a folder.</summary>
    public string? ResolveCloudDir() =>
        !string.IsNullOrEmpty(CloudDir) ? Path.GetFullPath(CloudDir) : ServiceDataDir is { } d ? Path.Combine(d, "cloud") : null;

    /// <summary>Keep the save store in memory: headless tests and benchmarks must not touch the player's data.</summary>
    public bool InMemorySave { get; set; }

    /// <summary>--save-stress DIR: write keys to the store in DIR forever (for the durability test).</summary>
    public string? SaveStressDir { get; set; }

    /// <summary>--check-store DIR: open the store in DIR the way the game does, print its state, exit.</summary>
    public string? CheckStoreDir { get; set; }

    /// <summary>Write the game history as CSV to this file and exit, without a window.</summary>
    public string? ExportHistoryFile { get; set; }

    /// <summary>
    /// Where the services keep their files (analytics, crash reports, log, remote configuration): the data
    /// folder, or none for an in-memory run that was given no folder, so tests never touch the player's.
    /// </summary>
    public string? ServiceDataDir => InMemorySave && string.IsNullOrEmpty(DataDir) ? null : ResolveDataDir();

    /// <summary>The user's data folder: --data-dir, else $XDG_DATA_HOME/tallygrid, else ~/.local/share/tallygrid.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrEmpty(DataDir))
            return Path.GetFullPath(DataDir);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "tallygrid");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "tallygrid");
    }
}

/// <summary>A board to open straight away: math type, mode type, pool index and size.</summary>
public sealed record PlayRequest(int MathType, int ModeType, int PoolIdx, int Columns, int Rows);
