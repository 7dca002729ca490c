/*
 * Pins down how ContentJson turns text into content records: which values missing keys leave
 * behind, which syntax is tolerated, how faults are reported and whether written text reads back
 * unchanged. The tests parse short inline texts, so they do not depend on the content folder.
 * Where the content name does not matter it is just "t"; the fault cases pass a full name because
 * it is part of the expected message.
 */
using Tallygrid.Data;
using Xunit;

namespace Tallygrid.Tests.Data;

public class ContentJsonTests
{
    [Fact]
    public void MissingKeys_KeepTheNewRecordsValues()
    {
        // A key that is absent leaves the value the new record started with, so poolIdx is -1 and
        // not the 0 of a plain int, and size is two zeros while the other lists are null.
        ModeData md = ContentJson.Parse<ModeData>("{ \"mathType\": 3 }", "t");
        Assert.Equal(3, md.mathType);
        Assert.Equal(-1, md.poolIdx);
        Assert.Equal(new[] { 0, 0 }, md.size);
        Assert.Null(md.numberPool);
        Assert.Null(md.nodes);

        AppData app = ContentJson.Parse<AppData>("{}", "t");
        Assert.Equal("", app.GPLatestVersion);
        Assert.Equal("", app.GPBannedVersion);
        Assert.Null(app.hintRange);
        Assert.Null(app.feedbackUrl);

        Assert.Equal("", ContentJson.Parse<ThemeData>("{ \"id\": 2 }", "t").req);
        // These id lists start out empty instead of null, so code can loop over them even when the
        // file omits them.
        Assert.Empty(ContentJson.Parse<AchievementDataList>("{}", "t").activeIds);
        Assert.Empty(ContentJson.Parse<GiftDataList>("{}", "t").activeGifts);
    }

    [Fact]
    public void UnknownKeysAreIgnored_AndKeysAreCaseSensitive()
    {
        // The wrongly cased key comes after the right one on purpose: a reader that ignored case
        // would overwrite the 2 with 7. The key after the nested object shows that reading resumes
        // properly once the unknown value is skipped.
        const string text = """{ "poolIdx": 2, "PoolIdx": 7, "future": { "deep": [1, 2] }, "sizeIdx": 1 }""";
        ModeData md = ContentJson.Parse<ModeData>(text, "t");
        Assert.Equal(2, md.poolIdx);
        Assert.Equal(1, md.sizeIdx);
    }

    [Fact]
    public void ContentFiles_MayCarryCommentsTrailingCommasAndDecimalColours()
    {
        const string text = """
            {
              // channels on 0..255, alpha on 0..1
              "bgColor": [255.0, 128, 0, 0.5,],
              /* a block comment */
              "cost": 300,
            }
            """;
        ThemeData theme = ContentJson.Parse<ThemeData>(text, "t");
        // Colour channels are floats, so 255.0 and 128 may stand side by side in one list.
        Assert.Equal(new[] { 255f, 128f, 0f, 0.5f }, theme.bgColor);
        Assert.Equal(300, theme.cost);
    }

    /// <summary>
    /// Lines and columns count from 1 and point at the offending token: in { "cost": 1.5 } the
    /// number starts at column 11. Columns count characters, not UTF-8 bytes, so the two-byte Ä
    /// leaves the x at column 20 instead of 21.
    /// </summary>
    public static TheoryData<string, string, int?, int?> Faults => new()
    {
        // text, reason, line, column
        { "{\n  \"id\": 1,\n  \"cost\" }", "'}' is invalid after a property name. Expected a ':'.", 3, 10 },
        { "{ \"cost\": 1.5 }", "\"cost\" must be a 32-bit whole number.", 1, 11 },
        { "{ \"cost\": 99999999999 }", "\"cost\" must be a 32-bit whole number.", 1, 11 },
        { "{ \"cost\": \"5\" }", "\"cost\" must be a 32-bit whole number.", 1, 11 },
        { "{ \"codeName\": null }", "\"codeName\" must not be null.", 1, 15 },
        { "{ \"numberPools\": 5 }", "\"numberPools\" must be a list.", 1, 18 },
        { "{ \"numberPools\": [ { \"numbers\": [1, true] } ] }", "\"numberPools[0].numbers[1]\" must be a 32-bit whole number.", 1, 37 },
        { "[1, 2]", "the file must hold an object.", 1, 1 },
        { "{ \"mathName\": \"Ä\", x }", "'x' is an invalid start of a property name. Expected a '\"'.", 1, 20 },
        { "   \n ", "the file is empty.", null, null },
        { "null", "expected an object but found null.", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_GiveOneLineWithNamePositionAndReason(string text, string reason, int? line, int? column)
    {
        // The cases are parsed as MathData, so a key used to provoke a type fault must exist
        // there; an unknown key would be skipped and nothing thrown.
        var ex = Assert.Throws<ContentLoadException>(() => ContentJson.Parse<MathData>(text, "Data/ModeData.json"));

        // A text of nothing but white space has no token to point at, so the message then leaves
        // the position out.
        string where = line is null ? "" : $" at line {line}, column {column}";
        Assert.Equal($"Content file \"Data/ModeData.json\" is malformed{where}: {reason}", ex.Message);
        Assert.Equal(line, ex.Line);
        Assert.Equal(column, ex.Column);
        Assert.Equal("Data/ModeData.json", ex.ContentName);
    }

    [Fact]
    public void Serialize_WritesFieldsInOrder_AndReadsBackTheSame()
    {
        // sizeIdx, boxes and symbols are left unset, yet their keys are expected in the output
        // below.
        var md = new ModeData
        {
            mathType = 4,
            modeType = 5,
            numberPool = new NumberPool { numbers = [1, 2, 3] },
            poolIdx = 0,
            size = [3, 2],
            isCampaign = true,
            nodes = [new IntList { ints = [1, 2, 3] }, new IntList { ints = [4, 5, 6] }],
            answers = [new BoolList { bools = [true, false, true] }, new BoolList { bools = [false, true, true] }],
        };

        string text = ContentJson.Serialize(md);
        string[] keys = ["mathType", "modeType", "numberPool", "poolIdx", "size", "sizeIdx", "isCampaign", "nodes", "boxes", "symbols", "answers"];
        // The quotes and colon in the search text keep a key from matching inside a longer one,
        // such as size in sizeIdx.
        int[] positions = keys.Select(k => text.IndexOf($"\"{k}\":", StringComparison.Ordinal)).ToArray();
        // Checked separately, because a missing first key would give -1 and still pass as
        // ascending order.
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);

        ModeData back = ContentJson.Parse<ModeData>(text, "t");
        // Comparing the written texts covers the nested lists as well, without a check for each
        // field.
        Assert.Equal(text, ContentJson.Serialize(back));
        Assert.Equal(text, ContentJson.Serialize(ContentJson.Parse<ModeData>(ContentJson.Serialize(md, indented: true), "t")));
    }
}
