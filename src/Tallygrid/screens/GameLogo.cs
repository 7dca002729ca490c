using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Tallygrid.UI;

namespace Tallygrid.Screens;

/// <summary>
/// The game's name, one letter per node in a row. The letters start spread out and invisible; Show
/// closes the row up while the letters fade in from the middle outwards.
/// </summary>
public sealed class GameLogo : ThemedUI
{
    public const string WORD = "TALLYGRID";
    public const float TEXT_SIZE = 1.15f;
    public const float START_SPACING = 2f;
    public const float CLOSE_DUR = 0.5f;
    public const float LETTER_FADE = 0.4f;
    public const float LETTER_STEP = 0.07f;

    /// <summary>World units between letters per unit of <see cref="spacing"/>.</summary>
    public const float SPACING_UNIT = 0.32f;

    /// <summary>Holds the letters in reading order.</summary>
    public readonly Entity group;
    public readonly Label[] letters;

    /// <summary>The row's extra gap between letters (in <see cref="SPACING_UNIT"/>s).</summary>
    public float spacing;

    private readonly float[] widths;
    private readonly Action<float> setSpacing;

    public GameLogo(string name = "GameLogo", string word = WORD, float size = TEXT_SIZE) : base(name)
    {
        group = Add(new Entity("Group"));
        letters = new Label[word.Length];
        widths = new float[word.Length];
        for (int i = 0; i < word.Length; i++)
        {
            letters[i] = group.Add(new Label("Letter_" + i, word[i].ToString(), size));
            widths[i] = Math.Max(letters[i].TextSize.X, size * 0.3f);
        }
        setSpacing = s =>
        {
            spacing = s;
            Layout();
        };
        Awake();
        spacing = START_SPACING;
        foreach (var l in letters)
            l.Alpha = 0f;
        Layout();
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    /// <summary>The row's width at its current spacing.</summary>
    public float Width
    {
        get
        {
            float w = 0;
            foreach (float x in widths)
                w += x;
            return w + Math.Max(0, widths.Length - 1) * spacing * SPACING_UNIT;
        }
    }

    public void Show()
    {
        var tw = Tweens;
        if (tw == null)
        {
            setSpacing(0f);
            foreach (var l in letters)
                l.Alpha = 1f;
            return;
        }
        tw.Kill(group);
        tw.Value(spacing, 0f, CLOSE_DUR, setSpacing).SetEase(Ease.OutSine).SetTarget(group).SetMotion();
        int n = letters.Length;
        for (int i = 0; i < n; i++)
        {
            tw.Kill(letters[i]);
            tw.Fade(letters[i], 1f, LETTER_FADE).SetDelay(Math.Abs(i - n / 2) * LETTER_STEP);
        }
    }

    /// <summary>Centres the row on the logo's origin.</summary>
    private void Layout()
    {
        float x = -Width * 0.5f;
        float gap = spacing * SPACING_UNIT;
        for (int i = 0; i < letters.Length; i++)
        {
            letters[i].LocalPosition = new Vector2(x + widths[i] * 0.5f, 0);
            x += widths[i] + gap;
        }
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        foreach (var l in letters)
            l.Color = theme.iconHoverColor;
    }
}
