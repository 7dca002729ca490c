using System.Text.Json.Nodes;
using CsCheck;
using Tallygrid.Data;
using Tallygrid.Services;
using Tallygrid.Tests.Data;
using Tallygrid.Tests.Services;
using Tallygrid.UI;
using Xunit;

namespace Tallygrid.Tests.Fuzz;

/// <summary>
/// remote-config.json mutated in its structure and bytes, through the fetch and the replacement of the
/// records: no exception escapes, a value that is refused keeps its record, and the profile never moves.
/// </summary>
[Collection("Statics")]
public sealed class RemoteConfigFuzzTests
{
    private static readonly (string Key, string File)[] Records =
    {
        ("appData", "Data/AppData"), ("modeDataList", "Data/ModeData"), ("themeDataList", "Data/ThemeData"),
        ("achievementDataList", "Data/AchievementData"), ("giftDataList", "Data/GiftData"), ("campaignDataList", "Data/CampaignData"),
    };

    [Fact]
    public void Ten_thousand_mutated_remote_configurations_never_crash_and_a_refused_value_keeps_its_record()
    {
        // Ten thousand writes of the file: in memory where the machine has a memory file system.
        string file = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "tallygrid-remote-" + Guid.NewGuid().ToString("N") + ".json");
        using var app = new ServiceApp(AppMan.ReleaseStatus.Beta, remoteConfigFile: file);
        app.StartFirebase();
        var texts = ContentFixture.RealTexts();
        // One record a document, with both version keys: a whole set would only slow each fetch down.
        var seeds = Records.Select(r => new JsonObject
        {
            [r.Key] = JsonNode.Parse(texts[r.File], documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true }),
            ["GPLatestVersion"] = "1.2.0",
            ["GPBannedVersion"] = "0.9.0",
        }.ToJsonString()).ToArray();
        var data = app.Data;
        var original = Records.Select(r => Record(data, r.Key)).ToArray();
        string profile = app.Player.GetLocalGameData().ToJson();
        int kept = 0;
        var lines = new List<string>();
        DevLog.Written += lines.Add;
        try
        {
        Gen.Select(Gen.Int[0, Records.Length - 1], JsonMutation.Edits).Sample((which, edits) =>
        {
            Restore(data, original);
            lines.Clear();
            File.WriteAllBytes(file, JsonMutation.Apply(seeds[which], edits));
            // The fetch and its completion as the main thread runs them, without a frame in between.
            var fetch = app.Firebase.RemoteConfig.FetchAsync(TimeSpan.Zero);
            ((IAsyncResult)fetch).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
            app.Firebase.FetchComplete(fetch);

            // Every message is one line.
            Assert.All(lines, l => Assert.DoesNotContain('\n', l));
            for (int i = 0; i < Records.Length; i++)
            {
                string key = Records[i].Key;
                if (lines.Any(l => l.Contains("Firebase: Kept the current " + key + ": ", StringComparison.Ordinal)))
                {
                    kept++;
                    Assert.Same(original[i], Record(data, key));
                }
            }
            // The version keys are read whatever they hold.
            _ = app.App.IsVersionOutdated() | app.App.IsVersionBanned();
            Assert.Equal(profile, app.Player.GetLocalGameData().ToJson());
        }, iter: FuzzRuns.Iterations, threads: 1, print: t => Records[t.Item1].Key + " " + JsonMutation.Describe(seeds[t.Item1], t.Item2));
        }
        finally
        {
            DevLog.Written -= lines.Add;
            File.Delete(file);
        }
        Restore(data, original);
        Assert.InRange(kept, FuzzRuns.Iterations / 20, FuzzRuns.Iterations);
    }

    private static object Record(DataMan d, string key) => key switch
    {
        "appData" => d.appData,
        "modeDataList" => d.modeDataList,
        "themeDataList" => d.themeDataList,
        "achievementDataList" => d.achievementDataList,
        "giftDataList" => d.giftDataList,
        _ => d.campaignDataList,
    };

    private static void Restore(DataMan d, object[] o)
    {
        d.appData = (AppData)o[0];
        d.modeDataList = (ModeDataList)o[1];
        d.themeDataList = (ThemeDataList)o[2];
        d.achievementDataList = (AchievementDataList)o[3];
        d.giftDataList = (GiftDataList)o[4];
        d.campaignDataList = (CampaignDataList)o[5];
    }
}
