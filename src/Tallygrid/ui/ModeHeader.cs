using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;

namespace Tallygrid.UI;

/// <summary>
/// The row under a title that says what is being played: math icon, mode icon, board size and, for a
/// graded board, its difficulty in a word in the theme's accent colour. Each part
/// grows in or shrinks away (size 0 = gone) and the row re-centres around the parts that are left.
/// Sizes are in row units: 1 is one icon of <see cref="UNIT"/> world units.
/// </summary>
public sealed class ModeHeader : ThemedUI
{
    public const float TWEEN_DUR = 0.2f;
    public const float UNIT = 0.75f;
    public const float TEXT_SIZE = 0.62f;
    public const float SIZE_WIDTH = 1.2f;

    /// <summary>Width of the grade word in row units, and its text size (smaller than the size text, still legible).</summary>
    public const float GRADE_WIDTH = 1.9f;
    public const float GRADE_TEXT_SIZE = 0.5f;

    private const float Gap = 0.22f;

    public readonly Sprite iconMath;
    public readonly Sprite iconMode;
    public readonly Label tmpSize;
    public readonly Label tmpGrade;

    /// <summary>Current sizes in row units (the size box has a width and a height).</summary>
    public float mathSize;
    public float modeSize;
    public Vector2 sizeBox;
    public Vector2 gradeBox;

    private float mathFrom, mathTo, modeFrom, modeTo;
    private Vector2 boxFrom, boxTo, gradeFrom, gradeTo;
    private readonly Action<float> stepMath;
    private readonly Action<float> stepMode;
    private readonly Action<float> stepBox;
    private readonly Action<float> stepGrade;
    private static readonly string[] MathIcons = new string[6];
    private static readonly string[] ModeIcons = new string[5];

    public ModeHeader(string name = "ModeHeader") : base(name)
    {
        iconMath = Add(new Sprite("IconMath") { Size = Vector2.Zero });
        iconMode = Add(new Sprite("IconMode") { Size = Vector2.Zero });
        tmpSize = Add(new Label("TmpSize", "", TEXT_SIZE) { Scale = Vector2.Zero });
        tmpGrade = Add(new Label("TmpGrade", "", GRADE_TEXT_SIZE) { Scale = Vector2.Zero });
        stepMath = k =>
        {
            mathSize = mathFrom + (mathTo - mathFrom) * k;
            Layout();
        };
        stepMode = k =>
        {
            modeSize = modeFrom + (modeTo - modeFrom) * k;
            Layout();
        };
        stepBox = k =>
        {
            sizeBox = Vector2.Lerp(boxFrom, boxTo, k);
            Layout();
        };
        stepGrade = k =>
        {
            gradeBox = Vector2.Lerp(gradeFrom, gradeTo, k);
            Layout();
        };
        Awake();
        Layout();
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    /// <summary>-1 shrinks the math icon away; a math type shows its icon.</summary>
    public void SetMath(int mathType)
    {
        if (mathType >= 0)
            iconMath.TexturePath = IconPath(MathIcons, "Sprites/UI/icon_math_", mathType);
        mathFrom = mathSize;
        mathTo = mathType < 0 ? 0f : 1f;
        Animate(iconMath, stepMath);
    }

    /// <summary>-1 shrinks the mode icon away; a mode type shows its icon.</summary>
    public void SetMode(int modeType)
    {
        if (modeType >= 0)
            iconMode.TexturePath = IconPath(ModeIcons, "Sprites/UI/icon_mode_", modeType);
        modeFrom = modeSize;
        modeTo = modeType < 0 ? 0f : 1f;
        Animate(iconMode, stepMode);
    }

    /// <summary>A board size shows "COLSxROWS"; null empties the text and shrinks the box away.</summary>
    public void SetSize(int[]? size)
    {
        if (size == null || size.Length < 2)
        {
            tmpSize.Text = "";
            AnimateBox(Vector2.Zero);
            return;
        }
        tmpSize.Text = size[0].ToString(CultureInfo.InvariantCulture) + "x" + size[1].ToString(CultureInfo.InvariantCulture);
        tmpSize.MaxWidth = SIZE_WIDTH * UNIT;
        AnimateBox(new Vector2(SIZE_WIDTH, 1f));
    }

    /// <summary>Any text in the size box, which grows to <paramref name="width"/> row units.</summary>
    public void SetSize(string str, float width)
    {
        tmpSize.Text = str;
        tmpSize.MaxWidth = width * UNIT;
        AnimateBox(new Vector2(width, 1f));
    }

    /// <summary>Width of the full row (math, mode and size, and the grade when there is one).</summary>
    public static float RowWidth(bool withGrade) =>
        (2f + SIZE_WIDTH + (withGrade ? GRADE_WIDTH : 0f)) * UNIT + Gap * (withGrade ? 3 : 2);

    /// <summary>A short word for the board's difficulty; empty or null shrinks it away.</summary>
    public void SetGrade(string? word)
    {
        gradeFrom = gradeBox;
        if (string.IsNullOrEmpty(word))
        {
            gradeTo = Vector2.Zero;
        }
        else
        {
            tmpGrade.Text = word;
            tmpGrade.MaxWidth = GRADE_WIDTH * UNIT;
            gradeTo = new Vector2(GRADE_WIDTH, 1f);
        }
        Animate(tmpGrade, stepGrade);
    }

    private void AnimateBox(Vector2 to)
    {
        boxFrom = sizeBox;
        boxTo = to;
        Animate(tmpSize, stepBox);
    }

    private void Animate(Entity part, Action<float> step)
    {
        var tw = Tweens;
        if (tw == null)
        {
            step(1f);
            return;
        }
        tw.Kill(part);
        tw.Value(0f, 1f, TWEEN_DUR, step).SetTarget(part).SetMotion();
    }

    private static string IconPath(string[] cache, string prefix, int type)
    {
        if (type >= cache.Length)
            return prefix + type.ToString(CultureInfo.InvariantCulture);
        return cache[type] ??= prefix + type.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Places the parts left to right, each taking its current width, and centres the row.</summary>
    private void Layout()
    {
        float wMath = mathSize * UNIT, wMode = modeSize * UNIT, wBox = sizeBox.X * UNIT, wGrade = gradeBox.X * UNIT;
        iconMath.Size = new Vector2(wMath, wMath);
        iconMode.Size = new Vector2(wMode, wMode);
        tmpSize.Scale = new Vector2(sizeBox.Y, sizeBox.Y);
        tmpGrade.Scale = new Vector2(gradeBox.Y, gradeBox.Y);
        // A gap grows with the part before it, so a part coming or going slides its neighbours smoothly.
        float gMath = Gap * Math.Clamp(mathSize, 0f, 1f);
        float gMode = Gap * Math.Clamp(modeSize, 0f, 1f);
        float gBox = Gap * Math.Clamp(sizeBox.X, 0f, 1f);
        float gGrade = Gap * Math.Clamp(gradeBox.X, 0f, 1f);
        float last = wGrade > 0 ? gGrade : wBox > 0 ? gBox : wMode > 0 ? gMode : gMath;
        float total = wMath + gMath + wMode + gMode + wBox + gBox + wGrade + gGrade - last;
        float x = -total * 0.5f;
        iconMath.LocalPosition = new Vector2(x + wMath * 0.5f, 0);
        x += wMath + gMath;
        iconMode.LocalPosition = new Vector2(x + wMode * 0.5f, 0);
        x += wMode + gMode;
        tmpSize.LocalPosition = new Vector2(x + wBox * 0.5f, 0.02f);
        x += wBox + gBox;
        tmpGrade.LocalPosition = new Vector2(x + wGrade * 0.5f, 0.02f);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        iconMath.Color = theme.iconIdleColor;
        iconMode.Color = theme.iconIdleColor;
        tmpSize.Color = theme.iconIdleColor;
        tmpGrade.Color = theme.iconHoverColor;
    }
}
