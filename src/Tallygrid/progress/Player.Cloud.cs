using System.Globalization;
using Tallygrid.Data;
using Tallygrid.Services;

namespace Tallygrid.Progress;

/// <summary>The profile as exchanged with the cloud: the document it sends and the merge of one it receives.</summary>
public sealed partial class Player
{
    // ---- Cloud exchange ------------------------------------------------------------------------

    public CloudGameData GetLocalGameData()
    {
        var inv = CultureInfo.InvariantCulture;
        var data = new CloudGameData
        {
            counter = save.counter,
            coin = _coin,
            hint = _hint,
            maths = maths.ToArray(),
            themes = themes.ToArray(),
            achievements = achievements.ToArray(),
            gifts = gifts.ToArray(),
            appTime = _appTime.Ticks,
            gameTime = _gameTime.Ticks,
            firstVersion = firstVersion,
            campaignLevel = _campaignLevel,
            scores = new string[scores.Count],
            stats = new string[stats.Count],
        };
        int i = 0;
        foreach (var (key, value) in scores)
            data.scores[i++] = key + "=" + value.ToString(inv);
        i = 0;
        foreach (var (key, value) in stats)
            data.stats[i++] = key + "=" + value.ToString(inv);
        return data;
    }

    /// <summary>
    /// Replaces the profile with the cloud record. Statistics and scores the record lacks stay as they
    /// are; when that leaves the profile with more scores than the record, the merged profile is the
    /// newer one and is uploaded. An entry that is not "name=integer" is skipped and logged.
    /// </summary>
    public void LoadFromGpg(CloudGameData data)
    {
        coin = data.coin;
        hint = data.hint;

        maths = new List<int>(data.maths ?? Array.Empty<int>());
        save.Save("maths", maths);
        themes = new List<int>(data.themes ?? Array.Empty<int>());
        save.Save("themes", themes);
        GrantFreeThemes();
        achievements = new List<int>(data.achievements ?? Array.Empty<int>());
        save.Save("achievements", achievements);
        gifts = new List<int>(data.gifts ?? Array.Empty<int>());
        save.Save("gifts", gifts);

        SetAppTime(new TimeSpan(data.appTime));
        SetGameTime(new TimeSpan(data.gameTime));
        firstVersion = data.firstVersion ?? "";
        save.Save("firstVersion", firstVersion);
        campaignLevel = data.campaignLevel;

        foreach (string? entry in data.stats ?? Array.Empty<string>())
            if (TryParseEntry(entry, "statistic", out string name, out int value))
                SaveStat(name, value);
        var cloudScores = new HashSet<string>(StringComparer.Ordinal);
        foreach (string? entry in data.scores ?? Array.Empty<string>())
        {
            if (TryParseEntry(entry, "score", out string key, out int value) && IsScoreKey(key, entry))
            {
                SaveScore(key, value);
                cloudScores.Add(key);
            }
        }

        save.counter = data.counter;
        firstTime = false;

        // Only usable entries count (a skipped or repeated one holds no score of its own), so a record
        // that lacks any local score is replaced by the merged profile.
        if (cloudScores.Count < scores.Count)
        {
            services?.MarkCloudSynced();
            AdvanceCounter();
            services?.SaveFromLocal();
        }
    }

    /// <summary>
    /// Scores are saved under their own key, so a cloud entry may only name a score key
    /// ("score_" and four whole numbers): "coin=99999" must not reach the store's "coin". Keys the
    /// installed content lacks are kept, since a device with newer content may have written them.
    /// </summary>
    public static bool IsScoreKey(string key)
    {
        if (!key.StartsWith("score_", StringComparison.Ordinal))
            return false;
        var parts = key.AsSpan(6);
        int pieces = 0;
        foreach (var range in parts.Split('_'))
        {
            var piece = parts[range];
            if (piece.Length is 0 or > 9)
                return false;
            foreach (char c in piece)
                if (c is < '0' or > '9')
                    return false;
            pieces++;
        }
        return pieces == 4;
    }

    private static bool IsScoreKey(string key, string? entry)
    {
        if (IsScoreKey(key))
            return true;
        DevLog.LogWithTime("Player: skipped the cloud score entry \"" + entry + "\": not a score key");
        return false;
    }

    /// <summary>Splits "name=integer" at its last "="; anything else is logged and refused.</summary>
    private static bool TryParseEntry(string? entry, string kind, out string name, out int value)
    {
        name = "";
        value = 0;
        int eq = entry?.LastIndexOf('=') ?? -1;
        if (entry != null && eq > 0
            && int.TryParse(entry.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            name = entry[..eq];
            return true;
        }
        value = 0;
        DevLog.LogWithTime("Player: skipped the cloud " + kind + " entry \"" + (entry ?? "null") + "\": expected name=integer");
        return false;
    }
}
