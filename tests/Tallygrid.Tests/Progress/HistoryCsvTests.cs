/*
 * Checks the history export by writing games with HistoryCsv.Format and reading the text back with
 * CsvHelper, so quoting is judged by an independent parser. The output depends on two pieces of
 * process-wide state, the loaded content and the current culture. Each test therefore captures the
 * statics first and restores them in a finally block, and the class runs in the "Statics"
 * collection.
 */
using CsvHelper;
using System.Globalization;
using Tallygrid.Progress;
using Xunit;

namespace Tallygrid.Tests.Progress;

/// <summary>The exported history, read back by a standard CSV reader.</summary>
[Collection("Statics")]
public sealed class HistoryCsvTests
{
    private static List<string[]> Parse(string text)
    {
        // The header is read as a row of its own, so it can be compared too.
        using var csv = CsvReader.FromText(text, new CsvReaderOptions { HasHeader = false, Separator = ',', SkipEmptyLines = false });
        var rows = new List<string[]>();
        while (csv.Read())
            rows.Add(Enumerable.Range(0, csv.FieldCount).Select(i => csv.GetString(i)).ToArray());
        return rows;
    }

    [Fact]
    public void Every_game_is_a_row_that_reads_back_field_for_field_even_with_commas_quotes_and_line_breaks()
    {
        var games = new[]
        {
            HistoryFixture.Game(new DateTime(2026, 3, 9, 7, 5, 3), GameResult.Won, 75, math: 4, mode: 2, w: 5, h: 6, hints: 2, code: "A2-7X8-K3F9Q", moves: 31, undos: 4),
            HistoryFixture.Game(new DateTime(2026, 3, 9, 22, 0, 0), GameResult.Lost, 300, code: "odd, \"quoted\"\r\ncode", moves: 0, undos: 0),
            HistoryFixture.Game(new DateTime(2026, 3, 10, 1, 2, 3), GameResult.Surrendered, 0, mode: 5, code: ""),
        };
        // Set to a fraction of a second because the fixture takes whole seconds: 75250 ms must
        // come out as 75.25. Under de-DE formatting it would be 75,25, whose comma is also the
        // field separator.
        games[0].time = TimeSpan.FromMilliseconds(75250);
        string text;
        var culture = CultureInfo.CurrentCulture;
        var statics = ManagerStatics.Capture();
        try
        {
            // Without content the types are their numbers.
            Tallygrid.Data.DataMan.ins = null;
            // A machine that writes decimals with a comma must still get the invariant file.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            text = HistoryCsv.Format(games);
        }
        finally
        {
            // Restored even when Format throws, or the German culture and the missing content
            // would leak into later tests.
            CultureInfo.CurrentCulture = culture;
            statics.Restore();
        }

        var rows = Parse(text);
        Assert.Equal(HistoryCsv.Header, rows[0]);
        // The header plus three games. The line break inside the second game's code must not start
        // a fifth row.
        Assert.Equal(4, rows.Count);
        Assert.Equal(new[] { "2026-03-09 07:05:03", "4", "2", "1", "5x6", "A2-7X8-K3F9Q", "won", "75.25", "2", "31", "4" }, rows[1]);
        Assert.Equal(new[] { "2026-03-09 22:00:00", "0", "0", "1", "4x4", "odd, \"quoted\"\r\ncode", "lost", "300", "0", "0", "0" }, rows[2]);
        Assert.Equal("surrendered", rows[3][6]);
        Assert.Equal("", rows[3][5]);
        Assert.EndsWith("\r\n", text);
    }

    [Fact]
    public void With_content_loaded_the_types_are_named_as_the_game_names_them()
    {
        var statics = ManagerStatics.Capture();
        try
        {
            Tallygrid.App.AppBoot.LoadContent(new Tallygrid.UI.AppConfig { ContentRoot = Tallygrid.Tests.Data.ContentFixture.ContentRoot });
            var rows = Parse(HistoryCsv.Format(new[] { HistoryFixture.Game(HistoryFixture.Now, math: 1, mode: 3), HistoryFixture.Game(HistoryFixture.Now, mode: 5) }));
            // Columns 1 and 2 hold the math type and the mode, which the other test sees as plain
            // numbers.
            Assert.Equal(new[] { "Multiplication", "Endless" }, rows[1][1..3]);
            Assert.Equal("Campaign", rows[2][2]);
        }
        finally
        {
            statics.Restore();
        }
    }
}
