/*
 * Checks how DataMan loads the game's content, from good texts and from damaged ones. Each test
 * takes the texts from ContentFixture, hands them to a DataMan through a path-to-text function or
 * a folder on disk, and calls Init. Failing cases damage one thing and compare the message of the
 * ContentLoadException, which has to name the file and the place in it. A successful Init replaces
 * the static DataMan.ins, so every test remembers the earlier instance and Dispose puts it back.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tallygrid.Data;
using Xunit;

namespace Tallygrid.Tests.Data;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class in "Statics" runs
/// while a test here swaps DataMan.ins.
/// </summary>
[Collection("Statics")]
public sealed class DataManTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the instance from before
    /// BeginApplication. xUnit builds a new object for each test, so the value is taken afresh each
    /// time.
    /// </summary>
    readonly DataMan? savedIns = DataMan.ins;

    // Each test loads content as a new application would.
    public DataManTests() => ManagerRegistry.BeginApplication();

    /// <summary>
    /// Runs after passing and failing tests alike, so content damaged or replaced here does not
    /// stay behind in the static.
    /// </summary>
    public void Dispose() => DataMan.ins = savedIns;

    /// <summary>
    /// Serves texts from memory under paths without the ".json" ending. The dictionary is read at
    /// each call, not copied, so a change made before Init is seen.
    /// </summary>
    static Func<string, string?> Source(Dictionary<string, string> texts, List<string>? requested = null) => path =>
    {
        // Noted before the lookup, so a path that has no text is listed too.
        requested?.Add(path);
        return texts.TryGetValue(path, out string? text) ? text : null;
    };

    [Fact]
    public void Init_ReadsTheSevenFilesInOrder_AndRegistersItself()
    {
        var requested = new List<string>();
        var dm = new DataMan(Source(ContentFixture.RealTexts(), requested));

        dm.Init();

        // Compares order and count, so an extra, repeated or skipped read fails as well as a wrong
        // path.
        Assert.Equal(ContentFixture.Paths, requested);
        Assert.Same(dm, DataMan.ins);
        // The values from here on come from the content texts themselves, so editing that content
        // can mean editing these lines.
        Assert.Equal(6, dm.modeDataList.mathList!.Length);
        Assert.Equal("Introduction", dm.modeDataList.modeNames![4]);
        Assert.Equal(50, dm.appData.coinToHint);
        Assert.NotEmpty(dm.themeDataList.themes!);
        Assert.NotEmpty(dm.achievementDataList.achievements!);
        Assert.Equal(6, dm.howtoDataList.howtoList!.Length);
        Assert.NotEmpty(dm.campaignDataList.campaigns!);
        Assert.True(dm.giftDataList.gifts!.Length >= 3);
    }

    [Fact]
    public void FolderSource_ReadsContentFiles_AndAMissingFileStopsInit()
    {
        // The random part of the name keeps runs that overlap from sharing a folder.
        string root = Path.Combine(Path.GetTempPath(), "tallygrid-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            // WriteAllText creates no folders, and the content paths begin with "Data/", so the
            // subfolder has to exist first.
            Directory.CreateDirectory(Path.Combine(root, "Data"));
            foreach ((string path, string text) in ContentFixture.RealTexts())
                File.WriteAllText(Path.Combine(root, path + ".json"), text);

            var dm = new DataMan(DataMan.FolderSource(root));
            dm.Init();
            Assert.Same(dm, DataMan.ins);

            // Only one file goes missing; the rest stay readable, so the error must come from this
            // one. A second DataMan is used so that the first, already registered, can be compared
            // afterwards.
            File.Delete(Path.Combine(root, "Data", "GiftData.json"));
            var second = new DataMan(DataMan.FolderSource(root));
            var ex = Assert.Throws<ContentLoadException>(second.Init);

            Assert.Equal("Content file \"Data/GiftData.json\" is missing.", ex.Message);
            Assert.Same(dm, DataMan.ins); // a failed load leaves the working content in place
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void UnreadableFile_IsReportedOnOneLine()
    {
        var texts = ContentFixture.RealTexts();
        // One path throws as a failing disk would, and the others are served normally. The
        // expected message carries the IOException's own text after the file name.
        var dm = new DataMan(path => path == "Data/HowtoData" ? throw new IOException("Disk read error.") : texts[path]);

        var ex = Assert.Throws<ContentLoadException>(dm.Init);

        Assert.Equal("Content file \"Data/HowtoData.json\" could not be read: Disk read error.", ex.Message);
    }

    [Fact]
    public void MalformedFile_NamesFileLineAndColumn()
    {
        var texts = ContentFixture.RealTexts();
        string[] lines = texts["Data/ModeData"].Split('\n');
        // The line is looked up in the text rather than fixed by number, so content may move. If
        // the pattern were gone, FindIndex would give -1 and the next line would throw instead of
        // testing nothing.
        int idLine = Array.FindIndex(lines, l => l.Contains("\"id\": 0,"));
        // Dropping the colon leaves the parser at the digit 0 where it needs ':', which is the
        // character the message has to point at.
        lines[idLine] = lines[idLine].Replace("\"id\": 0,", "\"id\" 0,");
        texts["Data/ModeData"] = string.Join('\n', lines);

        var ex = Assert.Throws<ContentLoadException>(new DataMan(Source(texts)).Init);

        // Columns count from 1 while IndexOf counts from 0. With four leading spaces the damaged
        // line starts with "id" in quotes at index 4, the 0 sits at index 9, and the column is 10.
        // The first 0 in the line must be that value.
        int column = lines[idLine].IndexOf('0') + 1;
        Assert.StartsWith($"Content file \"Data/ModeData.json\" is malformed at line {idLine + 1}, column {column}: '0' is invalid", ex.Message);
        AssertOneCleanLine(ex.Message);
    }

    /// <summary>
    /// Each row makes one change to otherwise good content. The last value is the record the
    /// message names, which can be wider than the changed field: emptying a pool's numbers is
    /// reported at the pool, and removing the sixth mathList entry at mathList itself.
    /// </summary>
    public static TheoryData<string, string, string, string> Violations => new()
    {
        // file, field to change, new JSON value ("-" removes it), record named in the message
        { "Data/AppData", "hintRange", "[3, 1]", "hintRange" },
        { "Data/ModeData", "mathList[3].id", "4", "mathList[3]" },
        { "Data/ModeData", "mathList[5]", "-", "mathList" },
        { "Data/ModeData", "modeNames[4]", "-", "modeNames" },
        { "Data/ModeData", "activeMathTypes[0]", "6", "activeMathTypes" },
        { "Data/ModeData", "mathList[0].numberPools[1].numbers", "[]", "mathList[0].numberPools[1]" },
        { "Data/ModeData", "mathList[1].sizes[0].size", "[0, 3]", "mathList[1].sizes[0]" },
        { "Data/ModeData", "mathList[2].sizes[1].size", "[4]", "mathList[2].sizes[1]" },
        // Found by fuzzing: a side of 2147483647 passed and ran generation out of memory.
        { "Data/ModeData", "mathList[0].sizes[0].size", "[2147483647, 3]", "mathList[0].sizes[0]" },
        { "Data/ModeData", "mathList[1].endlessSize", "[4, 4, 6, 13]", "mathList[1].endlessSize" },
        { "Data/ModeData", "mathList[2].timeLimitList[1].timeLimits[0]", "-", "mathList[2].timeLimitList[1]" },
        { "Data/ModeData", "mathList[3].timeIncList[1]", "-", "mathList[3].timeIncList" },
        { "Data/ModeData", "mathList[0].poolCoin[2]", "-", "mathList[0].poolCoin" },
        { "Data/ModeData", "mathList[4].timedCoin", "[2, 5]", "mathList[4].timedCoin" },
        { "Data/ModeData", "mathList[0].endlessSize", "[5, 4, 4, 6]", "mathList[0].endlessSize" },
        { "Data/ModeData", "mathList[5].numberPools[0].numbers", "[0, 1, 1]", "mathList[5].numberPools[0]" },
        { "Data/ModeData", "mathList[5].numberPools[1].numbers", "[0, 1]", "mathList[5].numberPools[1]" },
        { "Data/ModeData", "mathList[2].reqMathId", "4", "mathList[2].reqMathId" },
        { "Data/ThemeData", "themes[1].id", "5", "themes[1]" },
        { "Data/ThemeData", "themes[0].lineColor", "[1, 2, 3]", "themes[0].lineColor" },
        { "Data/ThemeData", "defaultTheme", "99", "defaultTheme" },
        // Both names become asset paths.
        { "Data/ThemeData", "themes[2].codeName", "\"../../../home\"", "themes[2].codeName" },
        { "Data/GiftData", "gifts[1].image", "\"x/../../y\"", "gifts[1].image" },
        { "Data/AchievementData", "activeIds", "[0, 420]", "activeIds" },
        { "Data/HowtoData", "howtoList[0].nodes[1].ints", "[1, 2]", "howtoList[0].nodes[1]" },
        { "Data/HowtoData", "howtoList[2].boxes", "[{ \"ints\": [1, 2, 3] }, { \"ints\": [4, 5] }]", "howtoList[2].boxes" },
        { "Data/HowtoData", "howtoList[0].steps[1].pointers[0].ints", "[0, 5, 0, 5]", "howtoList[0].steps[1].pointers[0]" },
        { "Data/HowtoData", "howtoList[1].steps[1].pointers", "[]", "howtoList[1].steps[1].pointers" },
        { "Data/GiftData", "gifts[2]", "-", "gifts" },
        { "Data/CampaignData", "campaigns[1].modeData.answers[2].bools", "[true]", "campaigns[1].modeData.answers[2]" },
        { "Data/CampaignData", "campaigns[0].modeData.modeType", "0", "campaigns[0].modeData.modeType" },
        { "Data/CampaignData", "campaigns[1].modeData.nodes", "[{ \"ints\": [1,2,3,4,5,6,7,8,9,1,2,3,4] }]", "campaigns[1].modeData.nodes" },
    };

    [Theory]
    [MemberData(nameof(Violations))]
    public void RuleViolations_NameTheFileAndRecord(string path, string field, string value, string record)
    {
        // Fetched again for each row, so that one row's change is the only one in force.
        var texts = ContentFixture.RealTexts();
        texts[path] = Mutate(texts[path], field, value);

        var ex = Assert.Throws<ContentLoadException>(new DataMan(Source(texts)).Init);

        // The colon after the record makes the match exact: a message about mathList[1].sizes[0]
        // would not pass for a row that expects mathList[1].
        Assert.StartsWith($"Content file \"{path}.json\" is invalid at {record}: ", ex.Message);
        AssertOneCleanLine(ex.Message);
    }

    /// <summary>
    /// Keeps library wording away from the player: the words searched for are those that .NET
    /// exception names and System.Text.Json's position suffix bring into a message.
    /// </summary>
    static void AssertOneCleanLine(string message)
    {
        Assert.DoesNotContain('\n', message);
        Assert.DoesNotMatch(new Regex("Exception|LineNumber|BytePosition|Path: |System\\."), message);
    }

    /// <summary>Sets (or with "-" removes) the element at a path like "mathList[3].sizes[0].size".</summary>
    static string Mutate(string text, string field, string value)
    {
        // The parser refuses comments and trailing commas by default, so both are allowed for the
        // content texts. ToJsonString writes neither back and lays the text out anew, so line
        // numbers do not survive a Mutate.
        JsonNode root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!;
        // Splits the path into names and indexes: "mathList[3].sizes[0].size" becomes "mathList",
        // 3, "sizes", 0, "size". Dots match neither alternative and drop out.
        var steps = Regex.Matches(field, @"(\w+)|\[(\d+)\]")
            .Select(m => m.Groups[1].Success ? (object)m.Groups[1].Value : int.Parse(m.Groups[2].Value))
            .ToList();
        JsonNode parent = root;
        // Stops one step short, because the last element has to be set or removed through the
        // object or array that holds it. A wrong name on the way gives null, and the following
        // step throws.
        foreach (object step in steps.SkipLast(1))
            parent = step is string key ? parent[key]! : parent[(int)step]!;

        object last = steps[^1];
        // Null stands for removal from here on, so a value of "null" would remove the element too.
        JsonNode? replacement = value == "-" ? null : JsonNode.Parse(value);
        switch (last)
        {
            case string key when replacement is null:
                parent.AsObject().Remove(key);
                break;
            case string key:
                parent[key] = replacement;
                break;
            case int index when replacement is null:
                // Later elements move down by one, so removing an entry shortens the list and
                // leaves no gap.
                parent.AsArray().RemoveAt(index);
                break;
            case int index:
                parent[index] = replacement;
                break;
        }
        return root.ToJsonString();
    }
}
