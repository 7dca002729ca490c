using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallygrid.Services;

/// <summary>
/// The games service on the desktop. The player signs in silently as the local user; saved games,
/// leaderboards and achievements are files in the cloud folder, which a player may point at a folder
/// their own sync tool shares between machines. Every write is atomic, and every file is checked before
/// it is used: one that is damaged, from another game or from a newer version is refused, not replaced.
/// File names are fixed here; nothing read from a file or from content ever becomes part of a path.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string SAVE_EXTENSION = ".sav";
    public const string LEADERBOARDS_FILE = "leaderboards.json";
    public const string ACHIEVEMENTS_FILE = "achievements.json";
    public const int MAX_TABLE_BYTES = 1 << 20;
    public const int LEADERBOARD_ROWS = 10;

    private const int MaxIdLength = 100;
    private const int MaxNameLength = 32;

    private readonly string? cloudDir;
    private readonly string userName;
    private readonly IGamesServiceViews? views;
    private readonly MainThreadQueue? mainThread;
    // One file operation at a time within this process; other processes are kept apart by the renames.
    private readonly SemaphoreSlim gate = new(1, 1);
    private volatile bool authenticated;

    /// <param name="cloudDir">The cloud folder (from the setting only); null for none, so every sign-in fails.</param>
    /// <param name="userName">The local user's name; cleaned for display.</param>
    /// <param name="views">Draws the leaderboard and achievements views; null shows none.</param>
    /// <param name="mainThread">Where the views are handed to be drawn.</param>
    public LocalGamesService(string? cloudDir, string userName, IGamesServiceViews? views = null, MainThreadQueue? mainThread = null)
    {
        this.cloudDir = string.IsNullOrEmpty(cloudDir) ? null : Path.GetFullPath(cloudDir);
        this.userName = CleanName(userName);
        this.views = views;
        this.mainThread = mainThread;
    }

    public string? CloudDir => cloudDir;

    public string LocalUserName => authenticated ? userName : "";

    /// <summary>Nothing to set up on the desktop; problems are always logged, and routine work never is.</summary>
    public void Activate(bool debugLog)
    {
    }

    /// <summary>Signs in when the cloud folder can be made and written; a folder that cannot is an internal error.</summary>
    public Task<SignInStatus> AuthenticateAsync() => Task.Run(() =>
    {
        if (cloudDir == null)
        {
            Log("there is no cloud folder in this run; sign-in is not possible");
            return SignInStatus.InternalError;
        }
        try
        {
            Directory.CreateDirectory(cloudDir);
            string probe = Path.Combine(cloudDir, ".signin-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N") + AtomicFile.TEMP_SUFFIX);
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            authenticated = true;
            return SignInStatus.Success;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log("the cloud folder " + cloudDir + " cannot be used: " + ex.Message);
            return SignInStatus.InternalError;
        }
    });

    // ---- Saved games ----------------------------------------------------------------------------

    public Task<SavedGameOpenResult> OpenWithAutomaticConflictResolutionAsync(string filename) => Locked(() =>
    {
        if (!authenticated)
            return new SavedGameOpenResult(SavedGameRequestStatus.AuthenticationError, null);
        if (!IsSafeName(filename))
            return new SavedGameOpenResult(SavedGameRequestStatus.BadInputError, null);
        var status = ReadEnvelope(filename, out var env);
        if (status != SavedGameRequestStatus.Success)
            return new SavedGameOpenResult(status, null);
        return new SavedGameOpenResult(SavedGameRequestStatus.Success, Handle(filename, env));
    }, new SavedGameOpenResult(SavedGameRequestStatus.InternalError, null));

    public Task<SavedGameReadResult> ReadBinaryDataAsync(SavedGameMetadata game) =>
        Task.FromResult(authenticated
            ? new SavedGameReadResult(SavedGameRequestStatus.Success, game.Data)
            : new SavedGameReadResult(SavedGameRequestStatus.AuthenticationError, Array.Empty<byte>()));

    /// <summary>
    /// Writes the data over the saved game. When another device wrote it since this handle was opened,
    /// the two versions conflict and the one with the longer played time stays.
    /// </summary>
    public Task<SavedGameOpenResult> CommitUpdateAsync(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data) => Locked(() =>
    {
        if (!authenticated)
            return new SavedGameOpenResult(SavedGameRequestStatus.AuthenticationError, null);
        if (!IsSafeName(game.Filename) || data.Length > CloudEnvelope.MAX_DATA_BYTES)
            return new SavedGameOpenResult(SavedGameRequestStatus.BadInputError, null);
        // A file this game cannot read is never overwritten: it may be another game's or a newer version's.
        var status = ReadEnvelope(game.Filename, out var current);
        if (status != SavedGameRequestStatus.Success)
            return new SavedGameOpenResult(status, null);
        if (current != null && current.revision != game.Revision && current.playedTime > update.PlayedTime.Ticks)
        {
            Log($"{game.Filename}: another device saved a version with a longer played time; it is kept");
            return new SavedGameOpenResult(SavedGameRequestStatus.Success, Handle(game.Filename, current));
        }
        var env = new CloudEnvelope
        {
            revision = Math.Max(current?.revision ?? 0, game.Revision) + 1,
            playedTime = Math.Max(0, update.PlayedTime.Ticks),
            description = update.Description ?? "",
            modified = DateTime.UtcNow.Ticks,
            data = data,
        };
        AtomicFile.WriteAllBytes(SavePath(game.Filename), env.ToBytes());
        return new SavedGameOpenResult(SavedGameRequestStatus.Success, Handle(game.Filename, env));
    }, new SavedGameOpenResult(SavedGameRequestStatus.InternalError, null));

    public Task<SavedGameRequestStatus> DeleteAsync(SavedGameMetadata game) => Locked(() =>
    {
        if (!authenticated)
            return SavedGameRequestStatus.AuthenticationError;
        if (!IsSafeName(game.Filename))
            return SavedGameRequestStatus.BadInputError;
        File.Delete(SavePath(game.Filename));
        return SavedGameRequestStatus.Success;
    }, SavedGameRequestStatus.InternalError);

    private string SavePath(string filename) => Path.Combine(cloudDir!, filename + SAVE_EXTENSION);

    /// <summary>Success with null for a saved game never written; a file that is unusable is refused in one line.</summary>
    private SavedGameRequestStatus ReadEnvelope(string filename, out CloudEnvelope? env)
    {
        env = null;
        byte[]? bytes;
        try
        {
            bytes = AtomicFile.ReadAllBytes(SavePath(filename), CloudEnvelope.MAX_FILE_BYTES);
        }
        catch (InvalidDataException ex)
        {
            Log("refused " + filename + SAVE_EXTENSION + ": " + ex.Message);
            return SavedGameRequestStatus.BadInputError;
        }
        if (bytes == null)
            return SavedGameRequestStatus.Success;
        env = CloudEnvelope.Parse(bytes, out string refusal);
        if (env != null)
            return SavedGameRequestStatus.Success;
        Log("refused " + filename + SAVE_EXTENSION + ": " + refusal);
        return SavedGameRequestStatus.BadInputError;
    }

    private static SavedGameMetadata Handle(string filename, CloudEnvelope? env) =>
        env == null
            ? new SavedGameMetadata(filename, 0, TimeSpan.Zero, "")
            : new SavedGameMetadata(filename, env.revision, new TimeSpan(env.playedTime), env.description) { Data = env.data };

    // ---- Leaderboards -------------------------------------------------------------------------

    /// <summary>Keeps the player's best score on the leaderboard; a higher score is better.</summary>
    public Task<bool> ReportScoreAsync(long score, string leaderboardId, string tag) => Locked(() =>
    {
        if (!authenticated || !IsSafeId(leaderboardId))
            return false;
        var table = ReadTable(LEADERBOARDS_FILE, "boards");
        if (table == null)
            return false;
        var boards = (JsonObject)table["boards"]!;
        if (boards[leaderboardId] is not JsonObject board)
            boards[leaderboardId] = board = new JsonObject();
        long best = board[userName] is JsonObject row && row["score"] is JsonValue v && v.TryGetValue(out long s) ? s : long.MinValue;
        if (score > best)
            board[userName] = new JsonObject { ["score"] = score, ["tag"] = Clip(tag ?? "", 64), ["time"] = DateTime.UtcNow.Ticks };
        WriteTable(LEADERBOARDS_FILE, table);
        return true;
    }, false);

    public void ShowLeaderboardUI(string leaderboardId)
    {
        if (views == null)
            return;
        _ = Locked(() =>
        {
            var scores = LoadLeaderboard(leaderboardId);
            Present(() => views.ShowLeaderboard(scores));
            return true;
        }, false);
    }

    /// <summary>The board's best rows and the player's own place; an unreadable table shows as empty.</summary>
    public LeaderboardScores LoadLeaderboard(string leaderboardId)
    {
        var rows = new List<(string Name, long Score, long Time)>();
        var table = IsSafeId(leaderboardId) ? ReadTable(LEADERBOARDS_FILE, "boards") : null;
        if (table?["boards"]?[leaderboardId] is JsonObject board)
        {
            foreach (var (name, node) in board)
            {
                if (node is JsonObject row && row["score"] is JsonValue sv && sv.TryGetValue(out long score))
                {
                    long time = row["time"] is JsonValue tv && tv.TryGetValue(out long t) ? t : 0;
                    rows.Add((CleanName(name), score, time));
                }
            }
        }
        // Best first; an equal score goes to whoever reached it first.
        rows.Sort((a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Time.CompareTo(b.Time));
        var top = new List<LeaderboardEntry>();
        LeaderboardEntry? player = null;
        string me = LocalUserName;
        for (int i = 0; i < rows.Count; i++)
        {
            var e = new LeaderboardEntry(i + 1, rows[i].Name, rows[i].Score, me.Length > 0 && rows[i].Name == me);
            if (i < LEADERBOARD_ROWS)
                top.Add(e);
            if (e.IsPlayer)
                player = e;
        }
        return new LeaderboardScores(leaderboardId, top, player, rows.Count);
    }

    // ---- Achievements -------------------------------------------------------------------------

    public Task<bool> ReportProgressAsync(string achievementId, double progress) => Locked(() =>
    {
        if (!authenticated || !IsSafeId(achievementId))
            return false;
        if (progress < 100)
            return true;
        var table = ReadTable(ACHIEVEMENTS_FILE, "players");
        if (table == null)
            return false;
        var players = (JsonObject)table["players"]!;
        if (players[userName] is not JsonArray list)
            players[userName] = list = new JsonArray();
        foreach (var n in list)
            if (n is JsonValue v && v.TryGetValue(out string? id) && id == achievementId)
                return true;
        list.Add(achievementId);
        WriteTable(ACHIEVEMENTS_FILE, table);
        return true;
    }, false);

    public void ShowAchievementsUI()
    {
        if (views == null)
            return;
        _ = Locked(() =>
        {
            var unlocked = LoadUnlocked();
            Present(() => views.ShowAchievements(unlocked));
            return true;
        }, false);
    }

    /// <summary>The signed-in player's unlocked achievement ids.</summary>
    public IReadOnlySet<string> LoadUnlocked()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (!authenticated)
            return set;
        if (ReadTable(ACHIEVEMENTS_FILE, "players")?["players"]?[userName] is JsonArray list)
            foreach (var n in list)
                if (n is JsonValue v && v.TryGetValue(out string? id) && id != null)
                    set.Add(id);
        return set;
    }

    // ---- Tables -------------------------------------------------------------------------------

    /// <summary>
    /// A leaderboard or achievement table: a new one when there is none yet, null (refused in one line)
    /// when the file is damaged, another game's or a newer version's, so a write never replaces it.
    /// </summary>
    private JsonObject? ReadTable(string file, string section)
    {
        string path = Path.Combine(cloudDir ?? "", file);
        if (cloudDir == null)
            return null;
        byte[]? bytes;
        try
        {
            bytes = AtomicFile.ReadAllBytes(path, MAX_TABLE_BYTES);
        }
        catch (InvalidDataException ex)
        {
            Log("refused " + file + ": " + ex.Message);
            return null;
        }
        if (bytes == null)
            return new JsonObject { ["game"] = CloudEnvelope.GAME, ["format"] = CloudEnvelope.FORMAT, [section] = new JsonObject() };
        string reason;
        try
        {
            if (JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) is JsonObject root)
            {
                if (root["game"] is not JsonValue g || !g.TryGetValue(out string? game) || game != CloudEnvelope.GAME)
                    reason = "it belongs to another game";
                else if (root["format"] is not JsonValue f || !f.TryGetValue(out int format) || format < 1)
                    reason = "it is damaged (no file format)";
                else if (format > CloudEnvelope.FORMAT)
                    reason = $"a newer version of the game wrote it (format {format})";
                else if (root[section] is not JsonObject)
                    reason = "it is damaged (no " + section + ")";
                else
                    return root;
            }
            else
            {
                reason = "it is damaged (not a table)";
            }
        }
        catch (JsonException)
        {
            reason = "it is damaged (not JSON)";
        }
        Log("refused " + file + ": " + reason);
        return null;
    }

    private void WriteTable(string file, JsonObject table) =>
        AtomicFile.WriteAllBytes(Path.Combine(cloudDir!, file), JsonSerializer.SerializeToUtf8Bytes(table));

    // ---- Helpers ------------------------------------------------------------------------------

    /// <summary>Runs file work off the main thread, one at a time; an I/O failure gives <paramref name="failed"/>.</summary>
    private Task<T> Locked<T>(Func<T> work, T failed) => Task.Run(async () =>
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            return work();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log("cloud folder error: " + ex.Message);
            return failed;
        }
        finally
        {
            gate.Release();
        }
    });

    private void Present(Action show)
    {
        if (mainThread != null)
            mainThread.Post(show);
        else
            show();
    }

    /// <summary>Saved-game names are file names: lower-case letters, digits and "_" only.</summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64)
            return false;
        foreach (char c in name)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_'))
                return false;
        return true;
    }

    private static bool IsSafeId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength)
            return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                return false;
        return true;
    }

    /// <summary>A name fit to show: no control characters, at most 32 characters, "Player" when empty.</summary>
    public static string CleanName(string? name)
    {
        var chars = new System.Text.StringBuilder();
        foreach (char c in name ?? "")
            if (!char.IsControl(c) && !char.IsSurrogate(c))
                chars.Append(c);
        string s = chars.ToString().Trim();
        if (s.Length > MaxNameLength)
            s = s[..MaxNameLength];
        return s.Length == 0 ? "Player" : s;
    }

    private static string Clip(string s, int max) => s.Length > max ? s[..max] : s;

    private static void Log(string message) => DevLog.LogWithTime("Cloud - " + message);
}
