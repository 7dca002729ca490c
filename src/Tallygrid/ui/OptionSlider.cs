/*
 * Wraps a Slider in a settings row and redraws the row's own parts from it. The constructor builds
 * the parts, places them with Layout, sets the starting value and only then subscribes to
 * ValueChanged. From there both ways of changing the value, a ValueChanged event and
 * SetValueWithoutNotify, end in ShowValue, which reads the slider back and updates text, fill,
 * handle and ticks. The slider holds the value; the row keeps no copy of it.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Engine;

namespace Tallygrid.UI;

/// <summary>
/// A settings row with a label, the value in percent and a slider of whole steps, ten percent each
/// (0 to 10 for a volume, 8 to 15 for the interface size). The fill follows the handle; a dot marks
/// every step, so a tap can aim at one.
/// </summary>
public sealed class OptionSlider : ThemedUI
{
    public const float WIDTH = 7.6f;
    public const float HEIGHT = 1.5f;
    public const int STEPS = 10;
    public const float TEXT_SIZE = 0.4f;

    private const float TrackH = 0.16f;
    private const float HandleSize = 0.5f;
    private const float TickSize = 0.07f;

    public readonly Slider slider;
    public readonly Sprite sliderBg;
    public readonly Sprite sliderFill;
    public readonly Sprite handle;
    public readonly Label tmpLabel;
    public readonly Label tmpValue;
    private readonly Sprite[] ticks;
    /// <summary>
    /// Step of the first tick: ticks[i] stands for step minStep + i, so array indexes and slider
    /// values differ when the range does not start at 0.
    /// </summary>
    private readonly int minStep;
    private static readonly string[] Percent = BuildPercent();

    public OptionSlider(string name, string label, float width = WIDTH, int minStep = 0, int maxStep = STEPS) : base(name)
    {
        this.minStep = minStep;
        // Both ends count, hence the + 1: 0 to 10 gives 11 ticks, 8 to 15 gives 8.
        ticks = new Sprite[maxStep - minStep + 1];
        tmpLabel = Add(new Label("TmpLabel", label, TEXT_SIZE) { HAlign = HAlign.Left, MaxWidth = width - 1.6f });
        tmpValue = Add(new Label("TmpValue", "0%", TEXT_SIZE) { HAlign = HAlign.Right });
        // The track is one handle shorter than the row, 7.1 for a width of 7.6, so a handle
        // centred on either end stays inside the row.
        float trackW = width - HandleSize;
        slider = Add(new Slider("Slider", trackW, 0.9f, minStep, maxStep));
        sliderBg = slider.Add(new Sprite("SliderBg", "Sprites/UI/rounded") { Size = new Vector2(trackW, TrackH), SliceUnitsPerPixel = TrackH * 0.5f / 40f });
        sliderFill = slider.Add(new Sprite("SliderFill", "Sprites/UI/rounded") { Pivot = new Vector2(0f, 0.5f), SliceUnitsPerPixel = TrackH * 0.5f / 40f });
        for (int i = 0; i < ticks.Length; i++)
            ticks[i] = slider.Add(new Sprite("Tick_" + (minStep + i).ToString(CultureInfo.InvariantCulture), "Sprites/UI/circle") { Size = new Vector2(TickSize, TickSize) });
        // Added after the fill and the ticks so that it draws over them.
        handle = slider.Add(new Sprite("Handle", "Sprites/UI/circle") { Size = new Vector2(HandleSize, HandleSize) });
        slider.Graphic = handle;
        Layout(width);
        slider.SetValueWithoutNotify(minStep);
        slider.ValueChanged += OnValueChanged;
        Awake();
        ShowValue();
    }

    private static string[] BuildPercent()
    {
        const int Most = 20;
        var list = new string[Most + 1];
        for (int i = 0; i <= Most; i++)
            list[i] = (i * 10).ToString(CultureInfo.InvariantCulture) + "%";
        return list;
    }

    private void Layout(float width)
    {
        float left = -width * 0.5f;
        tmpLabel.LocalPosition = new Vector2(left, 0.35f);
        tmpValue.LocalPosition = new Vector2(-left, 0.35f);
        slider.LocalPosition = new Vector2(0, -0.35f);
        for (int i = 0; i < ticks.Length; i++)
            ticks[i].LocalPosition = new Vector2(slider.XOf(minStep + i), 0);
    }

    private void OnValueChanged(float v) => ShowValue();

    /// <summary>Shows the value as a percentage (7 reads 70%) and moves the fill and the handle to it.</summary>
    private void ShowValue()
    {
        int step = (int)slider.Value;
        // Steps 0 to 20 take a ready-made string, so step 15 reads 150%; a value outside the table
        // is formatted here.
        tmpValue.Text = step >= 0 && step < Percent.Length ? Percent[step] : ((int)(slider.Value * 10)).ToString(CultureInfo.InvariantCulture) + "%";
        float x = slider.HandleX;
        float left = -slider.Width * 0.5f;
        sliderFill.LocalPosition = new Vector2(left, 0);
        sliderFill.Size = new Vector2(Math.Max(0f, x - left), TrackH);
        // Hides the fill when the handle is within 0.01 of the left end, where there is next to no
        // width to draw.
        sliderFill.Active = x > left + 0.01f;
        handle.LocalPosition = new Vector2(x, 0);
        // Only ticks beyond the handle's right edge show; those under the handle or along the fill
        // are hidden.
        for (int i = 0; i < ticks.Length; i++)
            ticks[i].Active = ticks[i].LocalPosition.X > x + HandleSize * 0.5f;
    }

    /// <summary>Sets the slider without raising its change (the screen fills in the saved volume).</summary>
    public void SetValueWithoutNotify(float v)
    {
        slider.SetValueWithoutNotify(v);
        // No ValueChanged arrives on this path, so the row has to be redrawn by hand.
        ShowValue();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        sliderBg.Color = theme.bg2Color;
        sliderFill.Color = theme.iconHoverColor;
        foreach (var tick in ticks)
            tick.Color = theme.iconIdleColor;
        handle.Color = Color.White;
        Color idle = theme.iconIdleColor, hover = theme.iconHoverColor;
        slider.NormalColor = idle;
        slider.SelectedColor = idle;
        slider.HighlightedColor = hover;
        slider.PressedColor = hover;
        // Comes after the four state colours are set, so the tint is taken from the new theme.
        slider.RefreshTint();
        tmpLabel.Color = theme.textColor;
        tmpValue.Color = theme.textColor;
    }
}
