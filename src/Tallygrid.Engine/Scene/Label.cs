using FontStashSharp;
using Microsoft.Xna.Framework;
using Tallygrid.Engine.Rendering;

namespace Tallygrid.Engine;

public enum HAlign
{
    Left,
    Center,
    Right,
}

public enum VAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Text in world units. Glyphs are rasterised at the pixel size the label actually covers on screen,
/// so text stays crisp at any window size; layout (wrapping, measuring) needs no graphics device.
/// </summary>
public class Label : Entity, IColored
{
    private const int ReferencePixels = 64;

    private string text = "";
    private float fontSize = 0.5f;
    private float wrapWidth;
    private float maxWidth;
    private FontSystem? font;
    private bool dirty = true;
    private readonly List<string> lines = new();
    private readonly List<float> lineWidths = new();
    private float blockWidthEm;
    private float lineHeightEm = 1.2f;
    private float fit = 1f;

    public static FontSystem? DefaultFont { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>A tint over <see cref="Color"/> that a button drives by its state, leaving the colour itself alone.</summary>
    public Color StateTint { get; set; } = Color.White;

    public HAlign HAlign { get; set; } = HAlign.Center;
    public VAlign VAlign { get; set; } = VAlign.Middle;
    public float LineSpacing { get; set; } = 1f;

    public Label(string name = "", string text = "", float size = 0.5f) : base(name)
    {
        this.text = text;
        fontSize = size;
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal))
                return;
            text = value;
            dirty = true;
        }
    }

    /// <summary>Height of one em in world units.</summary>
    public float FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = value; dirty = true; } }
    }

    /// <summary>Wraps words onto new lines past this width (world units); 0 for no wrapping.</summary>
    public float WrapWidth
    {
        get => wrapWidth;
        set { if (wrapWidth != value) { wrapWidth = value; dirty = true; } }
    }

    /// <summary>Shrinks the text uniformly when wider than this (world units); 0 for no limit.</summary>
    public float MaxWidth
    {
        get => maxWidth;
        set { if (maxWidth != value) { maxWidth = value; dirty = true; } }
    }

    public FontSystem? Font
    {
        get => font;
        set { if (font != value) { font = value; dirty = true; } }
    }

    private FontSystem? EffectiveFont => font ?? DefaultFont;

    public IReadOnlyList<string> Lines
    {
        get
        {
            EnsureLayout();
            return lines;
        }
    }

    /// <summary>Size of the laid-out text block in local world units (after any shrink to fit).</summary>
    public Vector2 TextSize
    {
        get
        {
            EnsureLayout();
            float em = fontSize * fit;
            return new Vector2(blockWidthEm * em, lines.Count * lineHeightEm * LineSpacing * em);
        }
    }

    /// <summary>The scale the text was shrunk by to fit <see cref="MaxWidth"/> (1 when it fits).</summary>
    public float FitScale
    {
        get
        {
            EnsureLayout();
            return fit;
        }
    }

    /// <summary>
    /// The em height in window pixels as the label is drawn now: its font size after any shrink to fit,
    /// times every scale above it. Layout checks compare it with the smallest readable size.
    /// </summary>
    public float PixelSize(float pixelsPerUnit) => fontSize * FitScale * MathF.Abs(WorldTransform.ScaleY) * pixelsPerUnit;

    private static float MeasureEm(DynamicSpriteFont f, string s)
    {
        if (s.Length == 0)
            return 0;
        // The same few short texts are laid out again and again (the numbers of every box of every new
        // board): each is measured once per font. Bounded; the cache starts over if ever it is full.
        if (s.Length > WIDTH_CACHE_LENGTH)
            return f.MeasureString(s).X / ReferencePixels;
        var cache = widthCache;
        if (cache == null || widthFont != f)
        {
            cache = widthCache = new Dictionary<string, float>(StringComparer.Ordinal);
            widthFont = f;
        }
        if (cache.TryGetValue(s, out float w))
            return w;
        if (cache.Count >= WIDTH_CACHE_LIMIT)
            cache.Clear();
        w = f.MeasureString(s).X / ReferencePixels;
        cache[s] = w;
        return w;
    }

    private const int WIDTH_CACHE_LIMIT = 4096, WIDTH_CACHE_LENGTH = 24;

    // One cache per thread: labels are laid out on the main thread, but tests may lay them out elsewhere.
    [ThreadStatic]
    private static Dictionary<string, float>? widthCache;
    [ThreadStatic]
    private static DynamicSpriteFont? widthFont;

    private void EnsureLayout()
    {
        if (!dirty)
            return;
        dirty = false;
        lines.Clear();
        lineWidths.Clear();
        blockWidthEm = 0;
        fit = 1f;
        var fs = EffectiveFont;
        if (fs == null)
        {
            // No font (bare tests): keep the text as one line with a nominal width.
            lines.Add(text);
            lineWidths.Add(text.Length * 0.55f);
            blockWidthEm = text.Length * 0.55f;
            return;
        }
        var f = fs.GetFont(ReferencePixels);
        lineHeightEm = f.LineHeight / (float)ReferencePixels;
        // One line that never wraps (a clock, a counter) lays out without making any new string.
        if ((wrapWidth <= 0 || fontSize <= 0) && text.IndexOf('\n') < 0)
        {
            AddLine(f, text);
            FitToMaxWidth();
            return;
        }
        foreach (var paragraph in text.Split('\n'))
        {
            if (wrapWidth <= 0 || fontSize <= 0)
            {
                AddLine(f, paragraph);
                continue;
            }
            float maxEm = wrapWidth / fontSize;
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && MeasureEm(f, candidate) > maxEm)
                {
                    AddLine(f, current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            AddLine(f, current);
        }
        FitToMaxWidth();
    }

    private void FitToMaxWidth()
    {
        if (maxWidth > 0 && fontSize > 0 && blockWidthEm * fontSize > maxWidth)
            fit = maxWidth / (blockWidthEm * fontSize);
    }

    private void AddLine(DynamicSpriteFont f, string line)
    {
        float w = MeasureEm(f, line);
        lines.Add(line);
        lineWidths.Add(w);
        if (w > blockWidthEm)
            blockWidthEm = w;
    }

    /// <summary>Glyph sizes are kept to a few steps so growing or shrinking text does not fill the atlas.</summary>
    internal static int QuantizePixels(float px)
    {
        if (px <= 24)
            return Math.Max(4, (int)MathF.Ceiling(px));
        if (px <= 64)
            return (int)MathF.Ceiling(px / 2) * 2;
        if (px <= 128)
            return (int)MathF.Ceiling(px / 4) * 4;
        return Math.Min(320, (int)MathF.Ceiling(px / 8) * 8);
    }

    public override void Draw(Renderer renderer, in Affine world, float alpha)
    {
        if (text.Length == 0)
            return;
        EnsureLayout();
        var fs = EffectiveFont;
        if (fs == null)
            return;
        float em = fontSize * fit;
        float pixels = em * renderer.PixelsPerUnit * MathF.Abs(world.ScaleY);
        if (pixels < 2f)
            return;
        int q = QuantizePixels(pixels);
        var f = fs.GetFont(q);
        float scale = pixels / q;
        var color = Sprite.Premultiply(Sprite.Multiply(Color, StateTint), alpha);
        if (color.A == 0)
            return;
        float lineH = lineHeightEm * LineSpacing * em;
        float blockH = lines.Count * lineH;
        float top = VAlign switch
        {
            VAlign.Top => 0,
            VAlign.Bottom => blockH,
            _ => blockH * 0.5f,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            float w = lineWidths[i] * em;
            float x = HAlign switch
            {
                HAlign.Left => 0,
                HAlign.Right => -w,
                _ => -w * 0.5f,
            };
            renderer.DrawText(f, lines[i], world, new Vector2(x, top - i * lineH), scale, color);
        }
    }
}
