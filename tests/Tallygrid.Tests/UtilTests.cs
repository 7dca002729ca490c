/*
 * Pins down the results of Util's static helpers for number and name texts, version numbers,
 * colours, random picks and default values. The tests call the helpers directly and share no
 * fields. Two things need care when adding cases: the culture test changes the current culture and
 * must restore it, and the random tests pass seeded generators so that their results repeat.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Xunit;

namespace Tallygrid.Tests;

public class UtilTests
{
    /// <summary>
    /// The length is a minimum, not a fixed width: 6 at length 5 gains two zeros, while 1023 at
    /// length 1 keeps its ten digits.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "101")]
    [InlineData(1, 2, "01")]
    [InlineData(0, 2, "00")]
    [InlineData(0, 1, "0")]
    [InlineData(2, 1, "10")]
    [InlineData(3, 2, "11")]
    [InlineData(1023, 1, "1111111111")]
    [InlineData(6, 5, "00110")]
    public void ToBinary_PadsToAtLeastLength(int value, int length, string expected)
    {
        Assert.Equal(expected, Util.ToBinary(value, length));
    }

    /// <summary>
    /// Stripping stops before the last character, so "000" leaves "0"; an empty text stays empty,
    /// and zeros after the first one remain.
    /// </summary>
    [Theory]
    [InlineData("0010", "10")]
    [InlineData("000", "0")]
    [InlineData("0", "0")]
    [InlineData("", "")]
    [InlineData("101", "101")]
    [InlineData("0110", "110")]
    public void RemoveLeadingZeros_KeepsAtLeastOneCharacter(string text, string expected)
    {
        Assert.Equal(expected, Util.RemoveLeadingZeros(text));
    }

    /// <summary>
    /// Apostrophes, straight or curly, vanish without leaving an underscore, so "'n'" becomes "n"
    /// between its two blanks.
    /// </summary>
    [Theory]
    [InlineData("Classic", "classic")]
    [InlineData("Dark Mode", "dark_mode")]
    [InlineData("Rock 'n' Roll-Night", "rock_n_roll_night")]
    [InlineData("Mom\u2019s Pick", "moms_pick")]
    public void FormatFileName_ReplacesBlanksAndHyphensAndDropsApostrophes(string text, string expected)
    {
        Assert.Equal(expected, Util.FormatFileName(text));
    }

    // Number texts must not follow the machine's locale: de-DE writes decimal commas and "." as a group separator.
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-EG")]
    public void NumberTexts_AreTheSameUnderAnyCulture(string culture)
    {
        // The finally block puts this back even when an assertion fails, so later tests do not
        // inherit the foreign culture.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);

            // Minutes are neither padded nor turned into hours: 6000 s is 100:00. Fractions are
            // cut, so 59.99 stays 0:59, and negative times show as zero.
            Assert.Equal("1:15", Util.FormatTime(75));
            Assert.Equal("0:00", Util.FormatTime(0));
            Assert.Equal("0:09", Util.FormatTime(9));
            Assert.Equal("5:59", Util.FormatTime(359));
            Assert.Equal("10:00", Util.FormatTime(600));
            Assert.Equal("100:00", Util.FormatTime(6000));
            Assert.Equal("1:05", Util.FormatTime(65.7f));
            Assert.Equal("0:59", Util.FormatTime(59.99f));
            Assert.Equal("0:00", Util.FormatTime(-3.5f));

            Assert.Equal(10412, Util.GetVersionValue("1.4.12"));
            Assert.Equal(10412, Util.GetVersionValue("v1.4.12"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The weights are 10000, 100 and 1, so 1.4.12 gives 10000 + 400 + 12. A missing or empty part
    /// counts as zero ("1..5" gives 10005), and a fourth part is ignored.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("1.4.12", 10412)]
    [InlineData("v1.4.12-beta", 10412)]
    [InlineData("2.0.0", 20000)]
    [InlineData("1.2.3.4", 10203)]
    [InlineData("2.1", 20100)]
    [InlineData("1..5", 10005)]
    [InlineData("abc", 0)]
    public void GetVersionValue_WeighsMajorMinorPatch(string version, int expected)
    {
        Assert.Equal(expected, Util.GetVersionValue(version));
    }

    [Fact]
    public void GetVersionValue_OrdersVersions()
    {
        Assert.True(Util.GetVersionValue("1.4.12") < Util.GetVersionValue("1.4.13"));
        // 99 is the largest patch that stays below the next minor's weight: 10999 against 20000.
        Assert.True(Util.GetVersionValue("1.9.99") < Util.GetVersionValue("2.0.0"));
    }

    /// <summary>
    /// Channels lose their fraction and are capped at 255, but alpha is rounded: 0.5 × 255 = 127.5
    /// gives 128.
    /// </summary>
    [Theory]
    [InlineData(255f, 128f, 0f, 1f, 255, 128, 0, 255)]
    [InlineData(127.9f, 0.99f, 300f, 0.5f, 127, 0, 255, 128)]
    [InlineData(10f, 20f, 30f, 0f, 10, 20, 30, 0)]
    public void Color255_TruncatesChannelsAndScalesAlpha(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        Assert.Equal(new Color(er, eg, eb, ea), Util.Color255(r, g, b, a));
    }

    [Fact]
    public void Color255Vector_KeepsExactChannelFractionsAndAlpha()
    {
        // The channel is truncated to 128 before the division, while alpha passes through without
        // being reduced to a byte step.
        Vector4 v = Util.Color255Vector(255f, 128.7f, 0f, 0.3f);
        Assert.Equal(1f, v.X);
        Assert.Equal(128f / 255f, v.Y);
        Assert.Equal(0f, v.Z);
        Assert.Equal(0.3f, v.W);
    }

    [Fact]
    public void RandomArray_GivesDefaultForNullOrEmpty()
    {
        var rng = new Random(1);
        // An empty int array gives 0, which a caller cannot tell from a drawn 0.
        Assert.Equal(0, Util.RandomArray<int>(null, rng));
        Assert.Equal(0, Util.RandomArray(Array.Empty<int>(), rng));
        Assert.Null(Util.RandomArray(Array.Empty<string>(), rng));
        Assert.Equal(7, Util.RandomArray([7], rng));
    }

    [Fact]
    public void RandomArray_ReachesEveryElementEvenly()
    {
        var rng = new Random(12345);
        int[] pool = [1, 2, 3, 4];
        // Counts are indexed by the drawn value, so slot 0 would reveal a default returned by
        // mistake.
        var counts = new int[5];
        const int draws = 8000;
        for (int i = 0; i < draws; i++)
            counts[Util.RandomArray(pool, rng)]++;

        Assert.Equal(0, counts[0]);
        // Each value is expected 2000 times, with 1800 to 2200 accepted.
        for (int v = 1; v <= 4; v++)
            Assert.InRange(counts[v], draws / 4 * 0.9, draws / 4 * 1.1);
    }

    [Fact]
    public void IsDefaultValue_MatchesTheTypesDefault()
    {
        Assert.True(Util.IsDefaultValue(0));
        Assert.False(Util.IsDefaultValue(-1));
        Assert.True(Util.IsDefaultValue(false));
        Assert.True(Util.IsDefaultValue<string?>(null));
        // The default of string is null, so an empty text does not count as one.
        Assert.False(Util.IsDefaultValue(""));
        Assert.True(Util.IsDefaultValue(0f));
        Assert.True(Util.IsDefaultValue(default(Vector2)));
        Assert.False(Util.IsDefaultValue(Vector2.One));
    }
}
