using System.Text;

namespace Tallygrid.Data;

/// <summary>
/// A generated board written as a short code a player can share: math type, mode, number pool, size,
/// seed and the two settings generation used (guess-free, cells starting on). The same fields make the
/// same board, so a code plays exactly the puzzle it came from.
/// <para>
/// Layout, one character of a 31-letter alphabet each (no 0, O, 1, I or Z): math × 4 + mode, pool × 4 +
/// flags, columns, rows, then the seed in base 31, most significant first (6 characters, or 13 for the
/// seeds of a chosen <c>--seed</c> that need them), then one check character. The check makes the sum
/// of (position + 1) × value over the whole code a multiple of 31: 31 is prime and every weight is below
/// it, so any single changed character and any swap of two neighbours breaks the sum. The two lengths
/// differ by seven, so a dropped or doubled character never makes another valid code either.
/// </para>
/// </summary>
public readonly record struct PuzzleCode(int mathType, int modeType, int poolIdx, int columns, int rows, ulong seed, bool guessFree, bool startOn)
{
    /// <summary>The code's letters; case does not matter on input.</summary>
    public const string ALPHABET = "23456789ABCDEFGHJKLMNPQRSTUVWXY";

    public const int BASE = 31;

    /// <summary>Seeds below this take the short form: the game draws its own seeds from here.</summary>
    public const ulong SHORT_SEEDS = (ulong)BASE * BASE * BASE * BASE * BASE * BASE;

    public const int HEAD = 4;
    public const int SHORT_SEED = 6;
    public const int LONG_SEED = 13;
    public const int SHORT_LENGTH = HEAD + SHORT_SEED + 1;
    public const int LONG_LENGTH = HEAD + LONG_SEED + 1;

    /// <summary>Only these modes play generated boards: casual, expert, timed and endless.</summary>
    public const int MODES = 4;
    public const int MAX_POOLS = 7;

    /// <summary>The largest board the game plays, in either direction.</summary>
    public const int MAX_SIDE = GameTypes.MAX_BOARD_SIDE;

    public const string EMPTY_TEXT = "Type a puzzle code.";
    public const string LENGTH_TEXT = "A code has 11 or 18 letters and digits, not ~.";
    public const string LETTER_TEXT = "\"~\" is in no code: codes have no 0, O, 1, I or Z.";
    public const string CHECK_TEXT = "A check letter doesn't match: a character is mistyped.";
    public const string MATH_TEXT = "The math type part is wrong.";
    public const string MODE_TEXT = "The mode part is wrong.";
    public const string POOL_TEXT = "The number range part is wrong.";
    public const string SIZE_TEXT = "The size part is wrong.";
    public const string SEED_TEXT = "The seed part is wrong.";
    public const string LOCKED_TEXT = "This code's math type is not unlocked yet.";

    /// <summary>The code as shown: groups of four joined by dashes, e.g. "A2KC-7X8K-3F9".</summary>
    public override string ToString()
    {
        string plain = Plain();
        var sb = new StringBuilder(plain.Length + plain.Length / 4);
        for (int i = 0; i < plain.Length; i++)
        {
            if (i > 0 && i % 4 == 0)
                sb.Append('-');
            sb.Append(plain[i]);
        }
        return sb.ToString();
    }

    /// <summary>The code's characters without dashes. Fields out of range are refused, never wrapped.</summary>
    public string Plain()
    {
        if (mathType < 0 || mathType >= GameTypes.MATH_COUNT || modeType < 0 || modeType >= MODES)
            throw new InvalidOperationException("Only generated boards of the four playing modes have codes.");
        if (poolIdx < 0 || poolIdx >= MAX_POOLS || columns < 1 || columns > MAX_SIDE || rows < 1 || rows > MAX_SIDE)
            throw new InvalidOperationException("The board's pool or size has no code.");
        int seedLength = seed < SHORT_SEEDS ? SHORT_SEED : LONG_SEED;
        var v = new int[HEAD + seedLength + 1];
        v[0] = mathType * 4 + modeType;
        v[1] = poolIdx * 4 + (guessFree ? 1 : 0) + (startOn ? 2 : 0);
        v[2] = columns;
        v[3] = rows;
        ulong s = seed;
        for (int i = HEAD + seedLength - 1; i >= HEAD; i--)
        {
            v[i] = (int)(s % BASE);
            s /= BASE;
        }
        v[^1] = CheckValue(v);
        var chars = new char[v.Length];
        for (int i = 0; i < v.Length; i++)
            chars[i] = ALPHABET[v[i]];
        return new string(chars);
    }

    /// <summary>
    /// Reads a code as typed: case, dashes and spaces do not matter. False with the reason for the
    /// player when the text is no code; a code that passes is exactly one board.
    /// </summary>
    public static bool TryParse(string? text, out PuzzleCode code, out string reason)
    {
        code = default;
        var v = new List<int>(LONG_LENGTH);
        foreach (char ch in text ?? "")
        {
            if (ch == '-' || char.IsWhiteSpace(ch))
                continue;
            int value = ALPHABET.IndexOf(char.ToUpperInvariant(ch));
            if (value < 0)
            {
                // A control character is named by its number, so the reason stays one readable line.
                string shown = char.IsControl(ch) ? "\\u" + ((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : ch.ToString();
                reason = LETTER_TEXT.Replace("~", shown, StringComparison.Ordinal);
                return false;
            }
            v.Add(value);
        }
        if (v.Count == 0)
        {
            reason = EMPTY_TEXT;
            return false;
        }
        if (v.Count != SHORT_LENGTH && v.Count != LONG_LENGTH)
        {
            reason = LENGTH_TEXT.Replace("~", v.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            return false;
        }
        if (WeightedSum(v) % BASE != 0)
        {
            reason = CHECK_TEXT;
            return false;
        }
        int math = v[0] / 4, mode = v[0] % 4, pool = v[1] / 4;
        if (math >= GameTypes.MATH_COUNT)
        {
            reason = MATH_TEXT;
            return false;
        }
        if (pool >= MAX_POOLS)
        {
            reason = POOL_TEXT;
            return false;
        }
        if (v[2] < 1 || v[2] > MAX_SIDE || v[3] < 1 || v[3] > MAX_SIDE)
        {
            reason = SIZE_TEXT;
            return false;
        }
        bool isLong = v.Count == LONG_LENGTH;
        // A long seed is only written for seeds the short form cannot hold, so each board has one code.
        if (!TryReadSeed(v, isLong ? LONG_SEED : SHORT_SEED, out ulong seed) || (isLong && seed < SHORT_SEEDS))
        {
            reason = SEED_TEXT;
            return false;
        }
        code = new PuzzleCode(math, mode, pool, v[2], v[3], seed, (v[1] & 1) != 0, (v[1] & 2) != 0);
        reason = "";
        return true;
    }

    /// <summary>
    /// Whether the installed content can play this code: the math type, its mode, pool and size must
    /// exist (a size of its list, or within its endless range for an endless code). Null when it can,
    /// else the reason naming the part.
    /// </summary>
    public string? CheckContent(ModeDataList? modes)
    {
        var list = modes?.mathList;
        if (list == null || mathType >= list.Length || list[mathType] is not { } m)
            return MATH_TEXT;
        if (m.modeTypes != null && Array.IndexOf(m.modeTypes, modeType) < 0)
            return MODE_TEXT;
        if (m.numberPools == null || poolIdx >= m.numberPools.Length || m.numberPools[poolIdx] == null)
            return POOL_TEXT;
        if (modeType == GameTypes.MODE_ENDLESS)
        {
            if (m.endlessSize is { Length: 4 } e
                && (columns < e[0] || columns > e[2] || rows < e[1] || rows > e[3]))
                return SIZE_TEXT;
            return null;
        }
        return SizeIndex(m) < 0 ? SIZE_TEXT : null;
    }

    /// <summary>
    /// The game this code plays, or null when the content cannot play it (<see cref="CheckContent"/>).
    /// A code from an endless level plays its board under the casual rules: the player's own endless
    /// run, its saved level and its count stay as they are.
    /// </summary>
    public ModeData? ToModeData(ModeDataList? modes)
    {
        if (CheckContent(modes) != null)
            return null;
        var m = modes!.mathList![mathType];
        return new ModeData
        {
            mathType = mathType,
            modeType = modeType == GameTypes.MODE_ENDLESS ? GameTypes.MODE_CASUAL : modeType,
            poolIdx = poolIdx,
            numberPool = m.numberPools![poolIdx],
            size = new[] { columns, rows },
            sizeIdx = SizeIndex(m),
            code = this,
        };
    }

    /// <summary>The index of this code's size in the math type's size list, or −1.</summary>
    public int SizeIndex(MathData? m)
    {
        var sizes = m?.sizes;
        if (sizes == null)
            return -1;
        for (int i = 0; i < sizes.Length; i++)
            if (sizes[i]?.size is { Length: 2 } s && s[0] == columns && s[1] == rows)
                return i;
        return -1;
    }

    private static bool TryReadSeed(List<int> v, int length, out ulong seed)
    {
        seed = 0;
        for (int i = HEAD; i < HEAD + length; i++)
        {
            // More than 64 bits were typed.
            if (seed > (ulong.MaxValue - (ulong)v[i]) / BASE)
                return false;
            seed = seed * BASE + (ulong)v[i];
        }
        return true;
    }

    private static int WeightedSum(IReadOnlyList<int> v)
    {
        int sum = 0;
        for (int i = 0; i < v.Count; i++)
            sum += (i + 1) * v[i];
        return sum;
    }

    /// <summary>The check value that makes the weighted sum of the whole code a multiple of 31.</summary>
    private static int CheckValue(int[] v)
    {
        int sum = 0;
        for (int i = 0; i < v.Length - 1; i++)
            sum += (i + 1) * v[i];
        int weight = v.Length;
        // The check c must satisfy sum + weight × c ≡ 0; weight has an inverse since 31 is prime.
        int inverse = 1;
        while (weight * inverse % BASE != 1)
            inverse++;
        return (BASE - sum % BASE) % BASE * inverse % BASE;
    }
}
