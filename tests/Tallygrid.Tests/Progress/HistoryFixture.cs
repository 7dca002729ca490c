using Tallygrid.Progress;

namespace Tallygrid.Tests.Progress;

/// <summary>Finished games for the history tests: one by hand, or many spread over recent days.</summary>
internal static class HistoryFixture
{
    public static readonly DateTime Now = new(2026, 3, 10, 18, 0, 0);

    public static GameRecord Game(DateTime at, GameResult result = GameResult.Won, int seconds = 60, int math = 0, int mode = 0,
        int w = 4, int h = 4, int hints = 0, string code = "A2-7X8-K3F9Q", int moves = 12, int undos = 1) => new()
    {
        playedAt = at,
        mathType = math,
        modeType = mode,
        poolIdx = 1,
        width = w,
        height = h,
        code = code,
        result = result,
        time = TimeSpan.FromSeconds(seconds),
        hints = hints,
        moves = moves,
        undos = undos,
    };

    /// <summary><paramref name="count"/> games of one kind, a few a day up to <paramref name="now"/>, about two in three won.</summary>
    public static IEnumerable<GameRecord> Many(int count, DateTime now, int math = 0, int mode = 0, int w = 4, int h = 4, int seed = 7)
    {
        var rng = new Random(seed);
        for (int i = count - 1; i >= 0; i--)
        {
            var at = now.AddMinutes(-i * 97 - rng.Next(0, 60));
            var result = rng.Next(3) == 0 ? GameResult.Lost : GameResult.Won;
            yield return Game(at, result, 30 + rng.Next(0, 300), math, mode, w, h, hints: rng.Next(0, 3), moves: 10 + rng.Next(40), undos: rng.Next(5));
        }
    }
}
