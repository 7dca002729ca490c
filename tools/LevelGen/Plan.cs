namespace Tallygrid.LevelGen;

/// <summary>One campaign level to make: an introduction, or a board of a math type, size and number pool.</summary>
internal sealed record Step(int Math, int Cols, int Rows, int[] Pool, bool Intro = false);

/// <summary>
/// The campaign: each math type opens with its introduction and a few boards that grow from 3x3, then the
/// math types take turns on larger boards and wider pools up to the largest sizes.
/// </summary>
internal static class Plan
{
    private static int[] Range(int a, int b) => Enumerable.Range(a, b - a + 1).ToArray();

    private static readonly int[] Add0 = Range(1, 9), Add1 = Range(1, 15), Add2 = Range(5, 25);
    private static readonly int[] Mul0 = Range(1, 5), Mul1 = Range(1, 9);
    private static readonly int[] Sub0 = Range(1, 9), Sub1 = Range(1, 19);
    private static readonly int[] Div0 = Range(1, 5), Div1 = Range(1, 9);
    private static readonly int[] Com0 = Range(1, 6), Com1 = Range(1, 9);
    private static readonly int[] Bin0 = { 0, 1 }, Bin1 = { 0, 1, 2, 3 };

    private static Step Intro(int math) => new(math, 0, 0, Array.Empty<int>(), true);

    public static readonly Step[] Levels =
    {
        Intro(0),
        new(0, 3, 3, Add0), new(0, 3, 3, Add0), new(0, 4, 4, Add0), new(0, 4, 4, Add1), new(0, 5, 5, Add0),
        Intro(1),
        new(1, 3, 3, Mul0), new(1, 3, 3, Mul0), new(1, 4, 4, Mul0), new(1, 4, 4, Mul1),
        Intro(2),
        new(2, 3, 3, Sub0), new(2, 3, 3, Sub0), new(2, 4, 4, Sub0), new(2, 4, 4, Sub1),
        new(0, 5, 5, Add1), new(1, 5, 5, Mul0),
        Intro(3),
        new(3, 3, 3, Div0), new(3, 3, 3, Div0), new(3, 4, 4, Div0), new(3, 4, 4, Div1),
        new(2, 5, 5, Sub0), new(0, 5, 6, Add1),
        Intro(4),
        new(4, 3, 3, Com0), new(4, 3, 3, Com0), new(4, 4, 4, Com0), new(4, 4, 4, Com1),
        new(3, 5, 5, Div0), new(1, 5, 6, Mul1),
        Intro(5),
        new(5, 3, 3, Bin0), new(5, 3, 3, Bin0), new(5, 3, 4, Bin0), new(5, 4, 4, Bin0), new(5, 4, 4, Bin1),
        new(4, 5, 5, Com0), new(2, 5, 6, Sub1), new(0, 6, 7, Add1), new(5, 4, 5, Bin1),
        new(3, 5, 6, Div1), new(1, 6, 7, Mul0), new(4, 5, 6, Com1), new(2, 6, 7, Sub0),
        new(0, 6, 7, Add2), new(5, 5, 5, Bin0), new(3, 6, 7, Div0), new(4, 6, 7, Com0),
        new(1, 6, 7, Mul1), new(2, 6, 7, Sub1), new(5, 5, 5, Bin1), new(0, 7, 8, Add1),
        new(3, 6, 7, Div1), new(4, 6, 7, Com1), new(1, 7, 8, Mul0), new(2, 7, 8, Sub0),
        new(5, 5, 5, Bin1), new(0, 7, 8, Add2), new(1, 7, 8, Mul1), new(2, 7, 8, Sub1),
        new(4, 6, 7, Com1), new(3, 6, 7, Div1), new(0, 7, 8, Add2),
    };
}
