namespace Tallygrid.Data;

/// <summary>
/// One colour theme. Each colour is [red, green, blue, alpha] with the channels on a 0..255 scale
/// and alpha on 0..1 (see <see cref="Util.Color255(float, float, float, float)"/>).
/// </summary>
public class ThemeData
{
    public int id;
    /// <summary>Folder name of the theme's sprites, also its analytics name.</summary>
    public string codeName = "";
    public string displayName = "";
    public int cost;
    /// <summary>Requirement text shown on the theme's item.</summary>
    public string req = "";
    public float[]? bgColor;
    public float[]? bg2Color;
    public float[]? bg3Color;
    public float[]? nodeOnTextColor;
    public float[]? nodeOffTextColor;
    public float[]? boxTextColor;
    public float[]? currentTextColor;
    public float[]? iconIdleColor;
    public float[]? iconHoverColor;
    public float[]? iconMainColor;
    public float[]? textColor;
    public float[]? text2Color;
    public float[]? lineColor;
    public float[]? btnIdleColor;
    public float[]? btnHoverColor;

    /// <summary>The fifteen colours with their field names, in declaration order.</summary>
    public IEnumerable<(string name, float[]? value)> Colors()
    {
        yield return (nameof(bgColor), bgColor);
        yield return (nameof(bg2Color), bg2Color);
        yield return (nameof(bg3Color), bg3Color);
        yield return (nameof(nodeOnTextColor), nodeOnTextColor);
        yield return (nameof(nodeOffTextColor), nodeOffTextColor);
        yield return (nameof(boxTextColor), boxTextColor);
        yield return (nameof(currentTextColor), currentTextColor);
        yield return (nameof(iconIdleColor), iconIdleColor);
        yield return (nameof(iconHoverColor), iconHoverColor);
        yield return (nameof(iconMainColor), iconMainColor);
        yield return (nameof(textColor), textColor);
        yield return (nameof(text2Color), text2Color);
        yield return (nameof(lineColor), lineColor);
        yield return (nameof(btnIdleColor), btnIdleColor);
        yield return (nameof(btnHoverColor), btnHoverColor);
    }
}
