namespace Tallygrid.Progress;

/// <summary>Which games the statistics count: one math type and mode, and one board size or (0 x 0) every size.</summary>
public readonly record struct HistoryFilter(int mathType, int modeType, int width = 0, int height = 0)
{
    public bool AnySize => width <= 0 || height <= 0;

    public bool Matches(GameRecord r) =>
        r.mathType == mathType && r.modeType == modeType && (AnySize || (r.width == width && r.height == height));
}
