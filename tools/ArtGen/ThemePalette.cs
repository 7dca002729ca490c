using SkiaSharp;

namespace Tallygrid.ArtGen;

/// <summary>
/// One theme as the generator knows it: the record written to ThemeData.json plus the extra
/// colours its sprites are painted with. Keeping both here means the sprites and the colour
/// roles the game reads can never drift apart.
/// </summary>
internal sealed class ThemePalette
{
    public required int Id { get; init; }
    public required string CodeName { get; init; }
    public required string DisplayName { get; init; }
    public required int Cost { get; init; }
    public string Req { get; init; } = "";

    // The fifteen colour roles, in the order the game declares them.
    public required SKColor Bg { get; init; }
    public required SKColor Bg2 { get; init; }
    public required SKColor Bg3 { get; init; }
    public required SKColor NodeOnText { get; init; }
    public required SKColor NodeOffText { get; init; }
    public required SKColor BoxText { get; init; }
    public required SKColor CurrentText { get; init; }
    public required SKColor IconIdle { get; init; }
    public required SKColor IconHover { get; init; }
    public required SKColor IconMain { get; init; }
    public required SKColor Text { get; init; }
    public required SKColor Text2 { get; init; }
    public required SKColor Line { get; init; }
    public required SKColor BtnIdle { get; init; }
    public required SKColor BtnHover { get; init; }

    // Sprite-only colours.
    public required SKColor TileTop { get; init; }
    public required SKColor TileBottom { get; init; }
    public required SKColor TileLip { get; init; }
    public required SKColor OffFace { get; init; }
    public required SKColor OffEdge { get; init; }
    public required SKColor BoxFill { get; init; }
    public required SKColor BoxEdge { get; init; }
    /// <summary>Colour of a satisfied line (box highlight).</summary>
    public required SKColor Good { get; init; }
    public required SKColor CurrentFill { get; init; }
    /// <summary>Selected big button and the tutorial frame.</summary>
    public required SKColor Select { get; init; }
    public required SKColor ScoreFill { get; init; }
    public required SKColor BgTop { get; init; }
    public required SKColor BgBottom { get; init; }
    public required SKColor Glow1 { get; init; }
    public required SKColor Glow2 { get; init; }
    public required SKColor Shadow { get; init; }
    /// <summary>Lock mark drawn over a switched-on tile.</summary>
    public required SKColor LockOn { get; init; }
    /// <summary>Lock mark drawn over a switched-off tile.</summary>
    public required SKColor LockOff { get; init; }
    /// <summary>Dark themes get deeper shadows and fainter highlights.</summary>
    public bool Dark { get; init; }

    /// <summary>The fifteen roles with their JSON keys, in declaration order.</summary>
    public IEnumerable<(string Key, SKColor Color)> Roles()
    {
        yield return ("bgColor", Bg);
        yield return ("bg2Color", Bg2);
        yield return ("bg3Color", Bg3);
        yield return ("nodeOnTextColor", NodeOnText);
        yield return ("nodeOffTextColor", NodeOffText);
        yield return ("boxTextColor", BoxText);
        yield return ("currentTextColor", CurrentText);
        yield return ("iconIdleColor", IconIdle);
        yield return ("iconHoverColor", IconHover);
        yield return ("iconMainColor", IconMain);
        yield return ("textColor", Text);
        yield return ("text2Color", Text2);
        yield return ("lineColor", Line);
        yield return ("btnIdleColor", BtnIdle);
        yield return ("btnHoverColor", BtnHover);
    }
}
