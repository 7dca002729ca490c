using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// The developer frame-rate display in the top-left corner of the persistent overlay. It counts frames
/// and refreshes its text a few times a second from a table of ready-made texts, so measuring costs
/// no allocation per frame. Hidden unless a Dev build shows it at start-up.
/// </summary>
public sealed class FPSCounter : ThemedUI
{
    /// <summary>Seconds between two refreshes of the text.</summary>
    public const float INTERVAL = 0.25f;

    /// <summary>Rates above this read as this; the table holds one text per whole rate up to it.</summary>
    public const int MAX_SHOWN = 999;

    private const float WIDTH = 1.5f;
    private const float HEIGHT = 0.46f;

    private static string[]? texts;

    public readonly Sprite bg;
    public readonly Label tmp;

    private float elapsed;
    private int frames;

    /// <summary>The rate shown last, in whole frames per second.</summary>
    public int fps { get; private set; }

    public FPSCounter() : base("FPSCounter")
    {
        Active = false;
        // Top centre, above the screens' titles and clear of the corner buttons.
        Anchor = Anchor.Top;
        AnchorOffset = new Vector2(0, -0.12f - HEIGHT * 0.5f);
        bg = Add(new Sprite("Bg", "Sprites/UI/rounded") { Size = new Vector2(WIDTH, HEIGHT), SliceUnitsPerPixel = HEIGHT * 0.5f / 32f, FillWhenMissing = true });
        tmp = Add(new Label("Tmp", Text(0), 0.26f) { LocalPosition = new Vector2(0, 0.01f) });
        Awake();
    }

    /// <summary>The text for a rate, e.g. "60 fps"; made once per rate for the whole run.</summary>
    public static string Text(int rate)
    {
        texts ??= new string[MAX_SHOWN + 1];
        int i = Math.Clamp(rate, 0, MAX_SHOWN);
        return texts[i] ??= i.ToString(CultureInfo.InvariantCulture) + " fps";
    }

    public void Show()
    {
        elapsed = 0;
        frames = 0;
        Active = true;
        SetAsLastSibling();
    }

    public void Hide() => Active = false;

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        bg.Color = new Color(theme.bg2Color, 0.85f);
        tmp.Color = theme.text2Color;
    }

    public override void Update(float dt)
    {
        frames++;
        elapsed += dt;
        if (elapsed < INTERVAL)
            return;
        fps = (int)MathF.Round(frames / elapsed);
        tmp.Text = Text(fps);
        frames = 0;
        elapsed = 0;
    }
}
