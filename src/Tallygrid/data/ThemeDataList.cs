namespace Tallygrid.Data;

/// <summary>Root of the theme content.</summary>
public class ThemeDataList
{
    /// <summary>Theme ids offered on the themes screen, in order.</summary>
    public int[]? activeThemes;
    /// <summary>Theme of a new profile.</summary>
    public int defaultTheme;
    /// <summary>Theme ids a new profile owns.</summary>
    public int[]? defaultUnlockedThemes;
    /// <summary>Indexed by theme id.</summary>
    public ThemeData[]? themes;
}
