namespace Tallygrid.Puzzle;

/// <summary>The words the game shows for a board's grade.</summary>
public static class GradeText
{
    public const string EASY = "Easy";
    public const string MEDIUM = "Medium";
    public const string HARD = "Hard";

    /// <summary>The word for a grade; null when the board is not graded.</summary>
    public static string? Word(PuzzleGrade grade) => grade switch
    {
        PuzzleGrade.Easy => EASY,
        PuzzleGrade.Medium => MEDIUM,
        PuzzleGrade.Hard => HARD,
        _ => null,
    };
}
