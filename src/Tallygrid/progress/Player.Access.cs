using Tallygrid.Data;

namespace Tallygrid.Progress;

/// <summary>The accessibility options and the themes every player owns.</summary>
public sealed partial class Player
{
    public const int UI_SCALE_MIN = 80;
    public const int UI_SCALE_MAX = 150;
    public const int UI_SCALE_STEP = 10;

    private bool _stateShapes;
    private bool _reducedMotion;
    private int _uiScale = 100;
    private int[] freeThemes = Array.Empty<int>();
    private int defaultThemeId;

    /// <summary>
    /// Owned themes that count as collected for the achievements: all but the ones handed to every player
    /// besides the default (the colour-safe theme), so the collecting goals mean what they always meant.
    /// </summary>
    public int collectedThemes
    {
        get
        {
            int n = 0;
            foreach (int id in themes)
                if (id == defaultThemeId || Array.IndexOf(freeThemes, id) < 0)
                    n++;
            return n;
        }
    }

    /// <summary>Cells and boxes show their state by shape as well as colour. A preference: saved, no counter.</summary>
    public bool stateShapes
    {
        get => _stateShapes;
        set
        {
            _stateShapes = value;
            save.Save("stateShapes", value);
        }
    }

    /// <summary>Movements become instant, particles stay off. A preference: saved, no counter.</summary>
    public bool reducedMotion
    {
        get => _reducedMotion;
        set
        {
            _reducedMotion = value;
            save.Save("reducedMotion", value);
        }
    }

    /// <summary>
    /// Interface size in percent, 80 to 150 in steps of 10. A value outside (a damaged or hand-made store)
    /// is taken to the nearest step inside. A preference: saved, no counter.
    /// </summary>
    public int uiScale
    {
        get => _uiScale;
        set
        {
            _uiScale = ClampScale(value);
            save.Save("uiScale", _uiScale);
        }
    }

    public static int ClampScale(int percent)
    {
        int snapped = (int)Math.Round(percent / (double)UI_SCALE_STEP, MidpointRounding.AwayFromZero) * UI_SCALE_STEP;
        return Math.Clamp(snapped, UI_SCALE_MIN, UI_SCALE_MAX);
    }

    private void LoadAccessOptions(ThemeDataList themeData)
    {
        _stateShapes = save.Load("stateShapes", false);
        _reducedMotion = save.Load("reducedMotion", false);
        int scale = save.Load("uiScale", 100);
        _uiScale = ClampScale(scale);
        if (_uiScale != scale)
            save.Save("uiScale", _uiScale);
        freeThemes = themeData.defaultUnlockedThemes ?? Array.Empty<int>();
        defaultThemeId = themeData.defaultTheme;
        GrantFreeThemes();
    }

    /// <summary>
    /// Themes the content gives every player (the colour-safe one among them) are owned also by profiles
    /// made before they existed, and stay owned after a cloud copy that lacks them is imported. Not
    /// progress: the counter does not move.
    /// </summary>
    private void GrantFreeThemes()
    {
        bool added = false;
        foreach (int id in freeThemes)
        {
            if (themes.Contains(id))
                continue;
            themes.Add(id);
            added = true;
        }
        if (added)
            save.Save("themes", themes);
    }
}
