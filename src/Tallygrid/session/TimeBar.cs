using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;
using Tallygrid.Services;

namespace Tallygrid.Session;

/// <summary>
/// The timed game's clock: a bar across the whole screen that shrinks from full to nothing over the
/// one-star limit, with a marker and a label at each star threshold, the elapsed time and the stars
/// still to be won. When the last threshold passes the game is lost. While the window has no focus the
/// clock stands still and says so.
/// </summary>
public sealed class TimeBar : ThemedUI
{
    public const string TIME_UP_TEXT = "Time's up!";
    public const string PAUSED_TEXT = "Paused";
    public const float LOSE_DELAY = 1f;

    /// <summary>Distance of the bar below the top edge of the screen, and of the row of texts under it.</summary>
    public const float BAR_Y = -2.62f;
    public const float ROW_GAP = 0.42f;

    /// <summary>Room the board leaves at the top of a wide window, beyond the header's, for the bar and its labels.</summary>
    public const float BOARD_INSET = 1f;

    public const float TRACK_H = 0.18f;
    public const float DOT_SIZE = 0.36f;
    public const float LABEL_SIZE = 0.33f;
    public const float CUR_SIZE = 0.46f;
    public const float STAR_SIZE = 0.4f;

    /// <summary>Least room between two threshold labels.</summary>
    public const float LABEL_GAP = 0.12f;
    // Keeps a label at the bar's very end clear of the window edge.
    private const float LABEL_EDGE = 0.3f;

    /// <summary>Where the one-star marker sits from the left edge: it names the bar's full length.</summary>
    public const float FIRST_DOT_X = 0.3f;

    /// <summary>How long a marker pulses when its star is lost.</summary>
    public const float PULSE_DUR = 0.4f;

    public Game? game;

    /// <summary>One-star, two-star and three-star limits in whole seconds, in that order.</summary>
    public int[] timeLimits = new int[3];
    public float curTime;
    public int prevTime;
    public float maxTime;
    public bool isRunning;
    public int star;

    public readonly Sprite track;
    public readonly Sprite bar;
    public readonly Label tmpCur;
    public readonly StarBadge iconStar;
    public readonly Sprite[] dots = new Sprite[3];
    public readonly Label[] tmps = new Label[3];

    /// <summary>The filled star of a badge of one, two and three stars.</summary>
    public readonly string[] starSprites = { "Sprites/UI/star", "Sprites/UI/star", "Sprites/UI/star" };

    /// <summary>Shown in place of the elapsed time while the window has no focus.</summary>
    public readonly Label tmpPaused;

    /// <summary>The clock stands still because the window lost the focus; it goes on when it comes back.</summary>
    public bool isPaused;

    // Every whole second of the bar's length, formatted once, so the running clock makes no text.
    private string[] timeTexts = Array.Empty<string>();
    private readonly bool[] lost = new bool[3];
    private readonly float[] pulse = new float[3];
    private readonly Action lose;
    private readonly Action<bool> onFocus;
    private Stage? focusStage;
    private float laidOutWidth = -1f;

    public TimeBar(string name = "TimeBar") : base(name)
    {
        Anchor = Anchor.Top;
        AnchorOffset = new Vector2(0, BAR_Y);
        track = Add(new Sprite("Track", "Sprites/UI/pixel") { Pivot = new Vector2(0f, 0.5f), FillWhenMissing = true });
        bar = Add(new Sprite("Bar", "Sprites/UI/pixel") { Pivot = new Vector2(0f, 0.5f), FillWhenMissing = true });
        for (int i = 0; i < 3; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            dots[i] = Add(new Sprite("Dot" + n, "Sprites/UI/circle") { Size = new Vector2(DOT_SIZE, DOT_SIZE) });
            tmps[i] = Add(new Label("Tmp" + n, "", LABEL_SIZE) { LocalPosition = new Vector2(0, -ROW_GAP) });
        }
        tmpCur = Add(new Label("TmpCur", Util.FormatTime(0), CUR_SIZE) { HAlign = HAlign.Right });
        tmpPaused = Add(new Label("TmpPaused", PAUSED_TEXT, CUR_SIZE) { HAlign = HAlign.Right, Active = false });
        iconStar = Add(new StarBadge("IconStar", STAR_SIZE));
        lose = FinishLose;
        onFocus = OnFocusChanged;
        Awake();
        game = GameMan.ins?.game as Game;
        Layout(barWidth ?? AppMan.screenW);
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme != null)
        {
            bar.Color = theme.iconHoverColor;
            track.Color = theme.bg3Color;
            tmpCur.Color = theme.textColor;
            tmpPaused.Color = theme.text2Color;
            for (int i = 0; i < 3; i++)
                ColorThreshold(i, lost[i]);
            iconStar.Recolor(theme.iconIdleColor, theme.lineColor);
        }
        // A new bar offers all three stars; a bar already counting keeps the ones left.
        SetStar(curTime > 0f ? star : 3);
    }

    private void ColorThreshold(int i, bool passed)
    {
        lost[i] = passed;
        if (theme == null)
            return;
        dots[i].Color = passed ? theme.text2Color : theme.iconIdleColor;
        tmps[i].Color = passed ? theme.text2Color : theme.textColor;
    }

    /// <summary>Shows a badge of <paramref name="count"/> stars, or none for 0.</summary>
    public void SetStar(int count)
    {
        star = count;
        if (count is >= 1 and <= 3)
        {
            iconStar.Active = !isPaused;
            iconStar.SetStars(count, starSprites[count - 1]);
        }
        else
        {
            iconStar.Active = false;
        }
    }

    /// <summary>
    /// Takes the three thresholds: the bar is as long as the first; the two-star and three-star markers
    /// sit where the shrinking bar ends when their time is up, and every marker is labelled with its time.
    /// </summary>
    public void SetTimeLimits(int[] limits)
    {
        for (int i = 0; i < 3; i++)
            timeLimits[i] = limits != null && i < limits.Length ? Math.Max(0, limits[i]) : 0;
        maxTime = timeLimits[0];
        int count = Math.Clamp(timeLimits[0], 0, 3599) + 2;
        timeTexts = new string[count];
        for (int s = 0; s < count; s++)
            timeTexts[s] = Util.FormatTime(s);
        for (int i = 0; i < 3; i++)
            tmps[i].Text = TimeText(timeLimits[i]);
        laidOutWidth = -1f;
        Layout(barWidth ?? AppMan.screenW);
    }

    /// <summary>The horizontal place of threshold <paramref name="i"/> from the left edge of a screen <paramref name="width"/> wide.</summary>
    public float MarkerX(int i, float width)
    {
        if (i == 0 || maxTime <= 0f)
            return FIRST_DOT_X;
        return (1f - timeLimits[i] / maxTime) * width;
    }

    private string TimeText(int seconds) =>
        seconds >= 0 && seconds < timeTexts.Length ? timeTexts[seconds] : Util.FormatTime(seconds);

    public void Run()
    {
        isRunning = true;
        WatchFocus();
    }

    public void Stop() => isRunning = false;

    /// <summary>
    /// The last star is gone: the board takes no more taps, "Time's up!" shows for a second, then the
    /// game ends as lost.
    /// </summary>
    public void Lose()
    {
        isRunning = false;
        var g = game;
        if (g != null)
        {
            g.transCover.Active = true;
            // A question left open would stand over the game-over panel.
            if (g.popupSurrender.Active)
                g.popupSurrender.Hide();
        }
        PopupWarning.ins?.Show(TIME_UP_TEXT);
        var tw = Stage.Current?.Tweens;
        if (tw != null)
            tw.DelayedCall(LOSE_DELAY, lose).SetTarget(this);
        else
            FinishLose();
    }

    private void FinishLose()
    {
        var g = game;
        if (g != null)
            g.transCover.Active = false;
        PopupWarning.ins?.Hide();
        g?.End(false);
    }

    /// <summary>A bar narrower than the screen (the landscape header column); null to span the visible width.</summary>
    public float? barWidth;

    /// <summary>How far the bar and its labels reach below its own line.</summary>
    public const float DEPTH = ROW_GAP + LABEL_SIZE;

    public override void Update(float dt)
    {
        float w = barWidth ?? AppMan.screenW;
        if (w != laidOutWidth)
            Layout(w);
        for (int i = 0; i < 3; i++)
        {
            if (pulse[i] <= 0f)
                continue;
            pulse[i] = Math.Max(0f, pulse[i] - dt);
            float k = pulse[i] / PULSE_DUR;
            float s = 1f + 0.6f * MathF.Sin(k * MathF.PI);
            dots[i].Scale = new Vector2(s, s);
        }
        if (!isRunning || isPaused)
            return;
        Advance(dt);
    }

    /// <summary>One frame of the running clock.</summary>
    private void Advance(float dt)
    {
        curTime += dt;
        int whole = (int)MathF.Floor(curTime);
        if (whole != prevTime)
        {
            tmpCur.Text = TimeText(whole);
            prevTime = whole;
            // A threshold is looked at only as a new second begins: at most one star goes per second.
            switch (star)
            {
                case 3:
                    if (curTime >= timeLimits[2])
                        LoseStar(2);
                    break;
                case 2:
                    if (curTime >= timeLimits[1])
                        LoseStar(1);
                    break;
                case 1:
                    if (curTime >= timeLimits[0])
                    {
                        LoseStar(0);
                        Lose();
                    }
                    break;
            }
        }
        float left = maxTime > 0f ? Math.Max(0f, 1f - curTime / maxTime) : 0f;
        bar.Scale = new Vector2(left, 1f);
    }

    private void LoseStar(int i)
    {
        SetStar(i);
        ColorThreshold(i, true);
        pulse[i] = PULSE_DUR;
        SoundMan.ins?.PlaySfx("node_zoom");
    }

    /// <summary>The clock follows the window's focus from the moment it runs.</summary>
    private void WatchFocus()
    {
        var stage = Stage.Current;
        if (stage == null || stage == focusStage)
            return;
        focusStage = stage;
        stage.FocusChanged += onFocus;
        OnFocusChanged(stage.HasFocus);
    }

    private void OnFocusChanged(bool focused)
    {
        isPaused = !focused;
        // "Paused" takes the place of the time and the stars, which come back as they were.
        tmpPaused.Active = isPaused;
        tmpCur.Active = !isPaused;
        iconStar.Active = !isPaused && star is >= 1 and <= 3;
        bar.Alpha = isPaused ? 0.45f : 1f;
    }

    /// <summary>
    /// The track across the whole width with the bar on it from the left edge; under it the threshold
    /// labels below their markers, and the elapsed time and the stars at the right.
    /// </summary>
    private void Layout(float width)
    {
        laidOutWidth = width;
        float left = -width * 0.5f;
        track.LocalPosition = new Vector2(left, 0);
        track.Size = new Vector2(width, TRACK_H);
        bar.LocalPosition = new Vector2(left, 0);
        bar.Size = new Vector2(width, TRACK_H);
        float right = -left - 0.45f;
        tmpCur.LocalPosition = new Vector2(right, -ROW_GAP - 0.02f);
        tmpPaused.LocalPosition = tmpCur.LocalPosition;
        iconStar.LocalPosition = new Vector2(right - STARS_X, -ROW_GAP);
        // The stars and the time (or "Paused" in their place) hold the right end of the row.
        float groupLeft = Math.Min(right - STARS_X - iconStar.HalfWidth, right - tmpPaused.TextSize.X) - LABEL_GAP;

        // Markers run left to right from the one-star limit; a label that would touch the one before it
        // (close limits on a narrow bar) moves right just enough to keep both readable, then back left
        // as far as it must to stay clear of the stars. A bar that spans the window keeps its labels off
        // the window's edge; a bar in the header column has room beside it already.
        float edge = barWidth.HasValue ? 0f : LABEL_EDGE;
        float prevRight = float.NegativeInfinity;
        Span<float> halves = stackalloc float[3];
        Span<float> xs = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            float x = left + MarkerX(i, width);
            dots[i].LocalPosition = new Vector2(x, 0);
            float half = tmps[i].TextSize.X * 0.5f + 0.1f;
            float lx = Math.Clamp(x, left + half + edge, -left - half - edge);
            lx = Math.Max(lx, prevRight + LABEL_GAP + half);
            prevRight = lx + half;
            halves[i] = half;
            xs[i] = lx;
        }
        float bound = groupLeft;
        for (int i = 2; i >= 0; i--)
        {
            xs[i] = Math.Min(xs[i], bound - halves[i]);
            bound = xs[i] - halves[i] - LABEL_GAP;
            tmps[i].LocalPosition = new Vector2(xs[i], -ROW_GAP);
        }
    }

    /// <summary>How far left of the time the star badge's middle sits.</summary>
    private const float STARS_X = 1.85f;

    protected override void OnDestroy()
    {
        if (focusStage != null)
            focusStage.FocusChanged -= onFocus;
        focusStage = null;
    }
}
