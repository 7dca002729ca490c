/*
 * Checks that a PuzzleCode survives being written and read back, and that wrong text is refused
 * with the right reason. Parse and Refusal wrap TryParse for the two outcomes. EveryField supplies
 * codes for the round trip, the typo test damages real codes, and WithCheck builds texts whose
 * check holds so that a refusal must come from one of the parts. The last test asks CheckContent
 * whether the loaded content can play a code that is well formed.
 */
using Tallygrid.Data;
using Xunit;

namespace Tallygrid.Tests.Data;

public class PuzzleCodeTests
{
    private static PuzzleCode Parse(string text)
    {
        // The refusal reason doubles as the assertion's message, so a failure tells why the text
        // was not taken.
        Assert.True(PuzzleCode.TryParse(text, out var code, out string reason), reason);
        return code;
    }

    private static string Refusal(string text)
    {
        Assert.False(PuzzleCode.TryParse(text, out _, out string reason));
        return reason;
    }

    /// <summary>Every field over its whole range, both seed forms and their edges.</summary>
    public static IEnumerable<PuzzleCode> EveryField()
    {
        // SHORT_SEEDS - 1 is the last seed that fits the short form and SHORT_SEEDS the first that
        // needs the long one; 0 and ulong.MaxValue are the ends of the type.
        ulong[] seeds = { 0, 1, 30, 31, PuzzleCode.SHORT_SEEDS - 1, PuzzleCode.SHORT_SEEDS, 0x9E3779B97F4A7C15UL, ulong.MaxValue };
        int i = 0;
        // The loops visit every combination of math, mode, pool and flags, while sizes and seeds
        // take turns by the running counter i. Crossing those as well would multiply the number of
        // codes many times over.
        for (int math = 0; math < GameTypes.MATH_COUNT; math++)
            for (int mode = 0; mode < PuzzleCode.MODES; mode++)
                for (int pool = 0; pool < PuzzleCode.MAX_POOLS; pool++)
                    for (int flags = 0; flags < 4; flags++)
                    {
                        // The remainder is taken before 1 is added, so both sides stay within 1 to
                        // MAX_SIDE. The factor 5 makes the rows step differently from the columns:
                        // i = 0 gives 1 by 1, i = 1 gives 2 by 6.
                        int cols = 1 + i % PuzzleCode.MAX_SIDE, rows = 1 + i * 5 % PuzzleCode.MAX_SIDE;
                        // The two low bits of flags feed the two booleans, so 0 to 3 covers all
                        // four pairs.
                        yield return new PuzzleCode(math, mode, pool, cols, rows, seeds[i % seeds.Length], (flags & 1) != 0, (flags & 2) != 0);
                        i++;
                    }
        // One side grows as the other shrinks, from 1 by MAX_SIDE to MAX_SIDE by 1, so each length
        // occurs in both positions.
        for (int side = 1; side <= PuzzleCode.MAX_SIDE; side++)
            yield return new PuzzleCode(0, 0, 0, side, PuzzleCode.MAX_SIDE + 1 - side, 12345, true, false);
    }

    [Fact]
    public void Every_field_comes_back_as_written_in_either_case_with_or_without_dashes()
    {
        foreach (var code in EveryField())
        {
            string shown = code.ToString();
            Assert.Equal(code, Parse(shown));
            Assert.Equal(code, Parse(shown.Replace("-", "").ToLowerInvariant()));
            Assert.Equal(code, Parse(" " + shown.Replace("-", " ") + " "));
            // The seed alone decides the length of the text; the other fields take the same room
            // in both forms.
            int length = code.seed < PuzzleCode.SHORT_SEEDS ? PuzzleCode.SHORT_LENGTH : PuzzleCode.LONG_LENGTH;
            Assert.Equal(length, code.Plain().Length);
            Assert.DoesNotContain(shown.Replace("-", ""), ch => "01OIZ".Contains(ch));
        }
    }

    [Fact]
    public void Every_single_character_typo_and_every_swap_of_neighbours_is_refused()
    {
        var codes = new[]
        {
            new PuzzleCode(0, 0, 0, 3, 3, 0, true, false),
            new PuzzleCode(5, 3, 1, 12, 12, PuzzleCode.SHORT_SEEDS - 1, false, true),
            new PuzzleCode(4, 2, 6, 7, 8, 424242, true, true),
            new PuzzleCode(2, 1, 2, 5, 6, ulong.MaxValue - 7, false, false),
        };
        int tried = 0;
        foreach (var code in codes)
        {
            string plain = code.Plain();
            for (int pos = 0; pos < plain.Length; pos++)
            {
                // Trying only characters of the alphabet means the check has to catch the typo,
                // since a foreign character would be refused for itself.
                foreach (char ch in PuzzleCode.ALPHABET)
                {
                    if (ch == plain[pos])
                        continue;
                    string typo = plain[..pos] + ch + plain[(pos + 1)..];
                    Assert.False(PuzzleCode.TryParse(typo, out _, out _), $"{plain} -> {typo} was taken");
                    tried++;
                }
                // Swapping two equal neighbours gives the same valid text, so those pairs are left
                // out.
                if (pos + 1 < plain.Length && plain[pos] != plain[pos + 1])
                {
                    string swapped = plain[..pos] + plain[pos + 1] + plain[pos] + plain[(pos + 2)..];
                    Assert.False(PuzzleCode.TryParse(swapped, out _, out _), $"{plain} -> {swapped} was taken");
                }
                // A dropped or doubled character changes the length to one no code has.
                Assert.False(PuzzleCode.TryParse(plain.Remove(pos, 1), out _, out _));
                Assert.False(PuzzleCode.TryParse(plain.Insert(pos, plain[pos].ToString()), out _, out _));
            }
        }
        // Each position must have met every alphabet character but its own. The count would fall
        // short if the loops skipped a position, or if the alphabet held fewer than BASE
        // characters.
        Assert.Equal(codes.Sum(c => c.Plain().Length) * (PuzzleCode.BASE - 1), tried);
    }

    /// <summary>Makes a code whose check passes around values no real code carries.</summary>
    private static string WithCheck(params int[] values)
    {
        // Each value is weighted by its position counted from 1, and the check is the value that
        // brings the total to a multiple of BASE. For 2 and 5 the sum is 1*2 + 2*5 = 12 and the
        // check weighs 3, so it is the first c for which 12 + 3c divides by BASE. First throws if
        // there is none.
        int sum = 0;
        for (int i = 0; i < values.Length; i++)
            sum += (i + 1) * values[i];
        int weight = values.Length + 1;
        int check = Enumerable.Range(0, PuzzleCode.BASE).First(c => (sum + weight * c) % PuzzleCode.BASE == 0);
        return new string(values.Append(check).Select(v => PuzzleCode.ALPHABET[v]).ToArray());
    }

    [Theory]
    [InlineData("", PuzzleCode.EMPTY_TEXT)]
    [InlineData(" - ", PuzzleCode.EMPTY_TEXT)]
    [InlineData("ABCD-EFGH-JK", "A code has 11 or 18 letters and digits, not 10.")]
    [InlineData("A0CD-EFGH-JKL", "\"0\" is in no code: codes have no 0, O, 1, I or Z.")]
    [InlineData("AOCD-EFGH-JKL", "\"O\" is in no code: codes have no 0, O, 1, I or Z.")]
    [InlineData("A\u0000CD", "\"\\u0000\" is in no code: codes have no 0, O, 1, I or Z.")]
    public void Text_that_is_no_code_says_why(string text, string reason)
    {
        Assert.Equal(reason, Refusal(text));
    }

    [Fact]
    public void A_code_whose_check_holds_but_whose_part_is_out_of_range_names_that_part()
    {
        // Six seed values follow the four leading ones in the short form. Each case below spoils a
        // single part and leaves the others in range.
        int[] seed = { 0, 0, 0, 0, 0, 5 };
        Assert.Equal(PuzzleCode.MATH_TEXT, Refusal(WithCheck([24, 1, 3, 3, .. seed])));
        Assert.Equal(PuzzleCode.POOL_TEXT, Refusal(WithCheck([0, 28, 3, 3, .. seed])));
        Assert.Equal(PuzzleCode.SIZE_TEXT, Refusal(WithCheck([0, 1, 0, 3, .. seed])));
        Assert.Equal(PuzzleCode.SIZE_TEXT, Refusal(WithCheck([0, 1, 3, 13, .. seed])));
        // The long form for a seed the short one holds, and a seed past 64 bits.
        Assert.Equal(PuzzleCode.SEED_TEXT, Refusal(WithCheck([0, 1, 3, 3, 0, 0, 0, 0, 0, 0, 0, .. seed])));
        Assert.Equal(PuzzleCode.SEED_TEXT, Refusal(WithCheck([0, 1, 3, 3, .. Enumerable.Repeat(30, PuzzleCode.LONG_SEED)])));
        // The check is read before any part: a typo anywhere says so.
        string plain = new PuzzleCode(0, 0, 0, 3, 3, 5, true, false).Plain();
        // Picks a character that differs from the one in place, so the text really changes.
        char other = plain[5] == '9' ? '8' : '9';
        Assert.Equal(PuzzleCode.CHECK_TEXT, Refusal(plain[..5] + other + plain[6..]));
    }

    [Fact]
    public void The_installed_content_decides_which_math_modes_pools_and_sizes_play()
    {
        var modes = ContentFixture.Load<ModeDataList>("Data/ModeData");
        // Null means the content can play the code; otherwise the result is the reason.
        Assert.Null(new PuzzleCode(0, 0, 2, 7, 8, 1, true, false).CheckContent(modes));
        Assert.Equal(PuzzleCode.POOL_TEXT, new PuzzleCode(0, 0, 3, 7, 8, 1, true, false).CheckContent(modes));
        // 7x8 is not a division size; an endless code takes any size within the endless range.
        Assert.Equal(PuzzleCode.SIZE_TEXT, new PuzzleCode(3, 2, 0, 7, 8, 1, true, false).CheckContent(modes));
        Assert.Null(new PuzzleCode(0, 3, 0, 4, 6, 1, true, false).CheckContent(modes));
        Assert.Equal(PuzzleCode.SIZE_TEXT, new PuzzleCode(0, 3, 0, 3, 3, 1, true, false).CheckContent(modes));
        // The index is the place of 6x7 in that math's own list of sizes.
        Assert.Equal(4, new PuzzleCode(0, 0, 0, 6, 7, 1, true, false).SizeIndex(modes.mathList![0]));
    }
}
