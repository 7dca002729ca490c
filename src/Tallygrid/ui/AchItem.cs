using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Progress;

namespace Tallygrid.UI;

/// <summary>
/// One row of the achievements list: the achievement's icon, name and description, its reward, and
/// either its progress bar or, once reached, the claim button (with a highlight) or the claimed mark.
/// Its origin is the middle of the row, <see cref="HEIGHT"/> tall and as wide as it was made.
/// </summary>
public sealed class AchItem : ThemedUI
{
    public const float HEIGHT = 1.9f;
    public const float PROGRESS_DUR = 0.3f;

    /// <summary>Rows past this index show their progress at once (the first ones animate it).</summary>
    public const int ANIMATED_ROWS = 9;

    public const float ICON_SIZE = 0.95f;
    public const float BAR_HEIGHT = 0.2f;

    public Achievement? achievement;
    public readonly Sprite bg;
    public readonly Sprite icon;
    public readonly Sprite iconMode;
    public readonly Label tmpName;
    public readonly Label tmpDesc;
    public readonly Sprite gradient;
    public readonly Sprite iconReward;
    public readonly Label tmpReward;
    public readonly Sprite progressBar;
    public readonly Sprite progressFill;
    public readonly Label tmpProgress;
    public readonly Sprite iconClaimed;
    public readonly BtnText btnClaim;

    /// <summary>Reward icons by reward type: coins, hints.</summary>
    public readonly string[] rewardSprites = { "Sprites/UI/coin_white", "Sprites/UI/hint" };

    public readonly float width;
    private readonly float barWidth;
    private float fillTarget;

    public AchItem(string name, float width) : base(name)
    {
        this.width = width;
        float left = -width * 0.5f, right = width * 0.5f;
        bg = Add(new Sprite("Bg", "Sprites/UI/rounded") { Size = new Vector2(width, HEIGHT), SliceUnitsPerPixel = 0.3f / 40f });
        gradient = Add(new Sprite("Gradient", "Sprites/UI/rounded") { Size = new Vector2(width, HEIGHT), SliceUnitsPerPixel = 0.3f / 40f, Active = false });
        icon = Add(new Sprite("Icon", "Sprites/UI/trophy") { Size = new Vector2(ICON_SIZE, ICON_SIZE), LocalPosition = new Vector2(left + 0.35f + ICON_SIZE * 0.5f, 0.05f) });
        iconMode = icon.Add(new Sprite("IconMode", null) { Size = new Vector2(0.46f, 0.46f), LocalPosition = new Vector2(ICON_SIZE * 0.42f, -ICON_SIZE * 0.42f), Active = false });

        float textLeft = left + 0.35f + ICON_SIZE + 0.3f;
        float rightBlock = 2.05f;
        float textWidth = right - rightBlock - textLeft;
        tmpName = Add(new Label("TmpName", "", 0.4f) { HAlign = HAlign.Left, MaxWidth = textWidth, LocalPosition = new Vector2(textLeft, 0.52f) });
        tmpDesc = Add(new Label("TmpDesc", "", 0.3f) { HAlign = HAlign.Left, VAlign = VAlign.Top, WrapWidth = textWidth, LocalPosition = new Vector2(textLeft, 0.26f) });

        barWidth = textWidth;
        progressBar = Add(new Sprite("ProgressBar", "Sprites/UI/rounded")
        {
            Size = new Vector2(barWidth, BAR_HEIGHT),
            Pivot = new Vector2(0f, 0.5f),
            SliceUnitsPerPixel = BAR_HEIGHT * 0.5f / 40f,
            LocalPosition = new Vector2(textLeft, -0.6f),
        });
        progressFill = Add(new Sprite("ProgressFill", "Sprites/UI/rounded")
        {
            Size = new Vector2(barWidth, BAR_HEIGHT),
            Pivot = new Vector2(0f, 0.5f),
            SliceUnitsPerPixel = BAR_HEIGHT * 0.5f / 40f,
            LocalPosition = new Vector2(textLeft, -0.6f),
            Scale = new Vector2(0f, 1f),
        });

        float blockX = right - rightBlock * 0.5f - 0.1f;
        iconReward = Add(new Sprite("IconReward", rewardSprites[0]) { Size = new Vector2(0.45f, 0.45f) });
        tmpReward = Add(new Label("TmpReward", "", 0.4f) { HAlign = HAlign.Left });
        tmpReward.LocalPosition = new Vector2(blockX, 0.45f);
        iconReward.LocalPosition = new Vector2(blockX - 0.3f, 0.45f);
        tmpProgress = Add(new Label("TmpProgress", "", 0.34f) { MaxWidth = rightBlock - 0.2f, LocalPosition = new Vector2(blockX, -0.45f) });
        iconClaimed = Add(new Sprite("IconClaimed", "Sprites/UI/check") { Size = new Vector2(0.6f, 0.6f), LocalPosition = new Vector2(blockX, -0.4f), Active = false });
        btnClaim = Add(new BtnText("BtnClaim", "Claim", 1.75f, 0.72f));
        btnClaim.LocalPosition = new Vector2(blockX, -0.42f);
        btnClaim.Active = false;
        Awake();
    }

    /// <summary>The scale the progress fill is heading for (value over goal, at most the whole bar).</summary>
    public float FillTarget => fillTarget;

    /// <summary>Shows <paramref name="a"/>: texts, reward, progress (animated for the first rows), claim state.</summary>
    public void Init(Achievement a, int index)
    {
        achievement = a;
        var d = a.data;
        var inv = CultureInfo.InvariantCulture;
        string goal = d.goal.ToString(inv);
        tmpName.Text = d.displayName;
        tmpDesc.Text = d.desc.Replace("~", goal, StringComparison.Ordinal);
        int type = d.rewardType is AchievementData.REWARD_HINT ? 1 : 0;
        iconReward.TexturePath = rewardSprites[type];
        tmpReward.Text = d.reward.ToString(inv);
        SetIcon(d.id);

        // The fill is kept inside its bar: a value past the goal shows a full bar.
        fillTarget = d.goal > 0 ? Math.Clamp(a.value / (float)d.goal, 0f, 1f) : (a.value > 0 ? 1f : 0f);
        var tw = Stage.Current?.Tweens;
        tw?.Kill(progressFill);
        if (a.value <= 0 || index > ANIMATED_ROWS || tw == null)
            progressFill.Scale = new Vector2(fillTarget, 1f);
        else
            tw.Scale(progressFill, new Vector2(fillTarget, 1f), PROGRESS_DUR);
        tmpProgress.Text = Math.Clamp(a.value, 0, Math.Max(0, d.goal)).ToString(inv) + "/" + goal;
        SetClaimed(a.claimed);
    }

    /// <summary>Claim button and highlight while reached and unclaimed; the claimed mark once claimed; progress until then.</summary>
    public void SetClaimed(bool claimed)
    {
        bool completed = achievement?.completed ?? false;
        btnClaim.Active = completed && !claimed;
        gradient.Active = completed && !claimed;
        iconClaimed.Active = completed && claimed;
        tmpProgress.Active = !claimed && !btnClaim.Active;
    }

    /// <summary>What the achievement measures decides its picture: the math type (with the mode) or the counted thing.</summary>
    private void SetIcon(int id)
    {
        string? mode = null;
        string main;
        if (id < AchieveMan.ID_GOLD)
        {
            main = "Sprites/UI/icon_math_" + Math.Clamp(id, 0, GameTypes.MATH_COUNT - 1).ToString(CultureInfo.InvariantCulture);
            mode = "Sprites/UI/icon_mode_4";
        }
        else if (id < AchieveMan.ID_GOLD_SPENT)
            main = "Sprites/UI/coin_white";
        else if (id < AchieveMan.ID_HINT)
            main = "Sprites/UI/store";
        else if (id < AchieveMan.ID_HINT_USED)
            main = "Sprites/UI/hint";
        else if (id < AchieveMan.ID_THEMES)
            main = "Sprites/UI/hint";
        else if (id < AchieveMan.ID_CASUAL)
            main = "Sprites/UI/theme";
        else if (id < AchieveMan.ID_UNMEASURED)
        {
            int math, m;
            if (id < AchieveMan.ID_EXPERT)
                (math, m) = (id - AchieveMan.ID_CASUAL, GameTypes.MODE_CASUAL);
            else if (id < AchieveMan.ID_TIMED)
                (math, m) = (id - AchieveMan.ID_EXPERT, GameTypes.MODE_EXPERT);
            else if (id < AchieveMan.ID_ENDLESS)
                (math, m) = (id - AchieveMan.ID_TIMED, GameTypes.MODE_TIMED);
            else
                (math, m) = ((id - AchieveMan.ID_ENDLESS) / AchieveMan.ENDLESS_TIERS, GameTypes.MODE_ENDLESS);
            main = "Sprites/UI/icon_math_" + math.ToString(CultureInfo.InvariantCulture);
            mode = "Sprites/UI/icon_mode_" + m.ToString(CultureInfo.InvariantCulture);
        }
        else
            main = "Sprites/UI/trophy";
        if (id >= AchieveMan.ID_HINT_USED && id < AchieveMan.ID_THEMES)
            mode = "Sprites/UI/check";
        icon.TexturePath = main;
        iconMode.TexturePath = mode;
        iconMode.Active = mode != null;
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        bg.Color = theme.bgColor;
        // The highlight of a claimable row: the row colour warmed by the theme's accent, so it reads on any theme.
        gradient.Color = Color.Lerp(theme.bgColor, theme.iconHoverColor, 0.16f);
        icon.Color = theme.iconIdleColor;
        iconMode.Color = theme.iconHoverColor;
        tmpName.Color = theme.textColor;
        tmpDesc.Color = theme.text2Color;
        tmpReward.Color = theme.iconIdleColor;
        iconReward.Color = theme.iconIdleColor;
        // The track is the idle button colour, faint, so the fill stands out on it.
        progressBar.Color = new Color(theme.btnIdleColor.R, theme.btnIdleColor.G, theme.btnIdleColor.B, (byte)64);
        progressFill.Color = theme.btnHoverColor;
        tmpProgress.Color = theme.textColor;
        iconClaimed.Color = theme.iconHoverColor;
        btnClaim.UpdateTheme(theme);
    }
}
