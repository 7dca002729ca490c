using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.Engine.Tweens;
using Tallygrid.Progress;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// The shared gift popup on the persistent overlay: each announced gift, with its picture, once. A gift
/// counts as received the moment it is shown, before any tap, so quitting over it never shows it again.
/// Two gifts also grant a theme: the welcome theme, and the campaign's reward once every campaign level
/// is won. Claiming one shows the next pending gift, so a new player sees them one after another.
/// </summary>
public sealed class PopupGift : ThemedUI
{
    public const string EVENT_THEME_UNLOCK = "c_theme_unlock";
    public const string PICTURE_PREFIX = "Sprites/News/gift_";

    /// <summary>The welcome gift and the theme it grants; the campaign gift and its theme.</summary>
    public const int GIFT_THEME = 0;
    public const int THEME_OF_GIFT = 2;
    public const int GIFT_CAMPAIGN = 2;
    public const int THEME_OF_CAMPAIGN = 1;

    public const float SHOW_DUR = 0.3f;
    public const float ICON_DELAY = 0.2f;
    public const float START_Y = -0.6f;
    public const float REST_Y = 1f;
    public const float BOX_W = 7.6f;
    public const float BOX_H = 8.4f;
    public const float PICTURE_W = 6.6f;
    public const float PICTURE_H = PICTURE_W * 400f / 640f;

    public static PopupGift? ins;

    public GiftDataList? dataList;
    public GiftData? data;
    public readonly Sprite dim;
    public readonly Entity box;
    public readonly Sprite boxBg;
    public readonly Label tmpTitle;
    public readonly Label tmpDesc;
    public readonly Sprite icon;
    public readonly BtnText btnClaim;

    private readonly Action hideAndCheck;

    public PopupGift(string name = "PopupGift") : base(name)
    {
        // Larger than any window: the popup takes every touch while it shows.
        dim = Add(new Sprite("Dim", "Sprites/UI/pixel") { Size = new Vector2(80f, 80f), FillWhenMissing = true });
        dim.HitArea = RectF.Centered(80f, 80f);
        box = Add(new Entity("Box"));
        box.Add(ScrollShadow.Drop("Shadow", BOX_W, BOX_H, 0.35f, 0.1f, 0.6f));
        boxBg = box.Add(new Sprite("BoxBg", "Sprites/UI/rounded") { Size = new Vector2(BOX_W, BOX_H), SliceUnitsPerPixel = 0.45f / 40f });
        boxBg.HitArea = boxBg.LocalRect;
        tmpTitle = box.Add(new Label("TmpTitle", "A gift for you", 0.55f) { LocalPosition = new Vector2(0, BOX_H * 0.5f - 0.75f), MaxWidth = BOX_W - 1f });
        icon = box.Add(new Sprite("Icon", null) { Size = new Vector2(PICTURE_W, PICTURE_H), LocalPosition = new Vector2(0, 1.0f) });
        tmpDesc = box.Add(new Label("TmpDesc", "", 0.38f) { WrapWidth = BOX_W - 1.2f, LocalPosition = new Vector2(0, -2.0f) });
        btnClaim = box.Add(new BtnText("BtnClaim", "Claim", 3.2f));
        btnClaim.LocalPosition = new Vector2(0, -BOX_H * 0.5f + 0.85f);
        btnClaim.Clicked += HideAndCheck;
        hideAndCheck = HideAndCheck;
        Active = false;
        Awake();
        ins = this;
    }

    private static Tweener? Tweens => Stage.Current?.Tweens;

    /// <summary>The popup is up: the main menu leaves the back key to it.</summary>
    public bool IsShown => Active;

    /// <summary>
    /// Shows the next pending gift, if any: an announced gift not yet received, else the welcome theme
    /// gift while its theme is missing, else the campaign gift once the campaign is finished.
    /// </summary>
    public void Check()
    {
        var player = GameMan.ins?.player;
        var data = DataMan.ins;
        if (player == null || data == null)
            return;
        dataList = data.giftDataList;
        var gifts = dataList.gifts;
        if (dataList.activeGifts != null)
        {
            foreach (int id in dataList.activeGifts)
            {
                if (!player.gifts.Contains(id) && HasRecord(id))
                {
                    Show(id);
                    return;
                }
            }
        }
        if ((!player.gifts.Contains(GIFT_THEME) || !player.themes.Contains(THEME_OF_GIFT)) && HasRecord(GIFT_THEME) && HasTheme(THEME_OF_GIFT))
        {
            Show(GIFT_THEME);
            GrantTheme(player, THEME_OF_GIFT);
            return;
        }
        int levels = data.campaignDataList.campaigns?.Length ?? 0;
        if (!player.themes.Contains(THEME_OF_CAMPAIGN) && levels > 0 && player.campaignLevel >= levels
            && HasRecord(GIFT_CAMPAIGN) && HasTheme(THEME_OF_CAMPAIGN))
        {
            Show(GIFT_CAMPAIGN);
            GrantTheme(player, THEME_OF_CAMPAIGN);
        }
    }

    private bool HasRecord(int id) => dataList?.gifts is { } g && id >= 0 && id < g.Length && g[id] != null;

    private static bool HasTheme(int id) => DataMan.ins?.themeDataList.themes is { } t && id >= 0 && id < t.Length;

    /// <summary>Adds the theme; only a theme that was new is announced to analytics.</summary>
    private static void GrantTheme(Player player, int themeId)
    {
        if (!player.AddTheme(themeId))
            return;
        string code = DataMan.ins?.themeDataList.themes?[themeId].codeName ?? "";
        FirebaseMan.ins?.LogEvent(EVENT_THEME_UNLOCK, new FbParam("name", code), new FbParam("price", 0L));
    }

    /// <summary>Shows gift <paramref name="id"/> and records it as received at once.</summary>
    public void Show(int id)
    {
        dataList ??= DataMan.ins?.giftDataList;
        if (dataList?.gifts is not { } gifts || id < 0 || id >= gifts.Length || gifts[id] == null)
        {
            DevLog.Log("PopupGift: there is no gift " + id + " to show.");
            return;
        }
        data = gifts[id];
        // The overlay outlives screens: take the theme in use now.
        UpdateTheme(null);
        SetAsLastSibling();
        Active = true;
        tmpDesc.Text = data.desc;
        icon.TexturePath = PICTURE_PREFIX + data.image;
        var tw = Tweens;
        var world = box.Parent!.WorldTransform.TryInvert(out var inv) ? inv.Apply(new Vector2(0, START_Y)) : new Vector2(0, START_Y);
        if (tw != null)
        {
            tw.Kill(icon);
            icon.Scale = Vector2.Zero;
            tw.Scale(icon, 1f, SHOW_DUR).SetEase(Ease.OutBack).SetDelay(ICON_DELAY);
            tw.Kill(this);
            Alpha = 0f;
            tw.Fade(this, 1f, SHOW_DUR);
            tw.Kill(box);
            box.LocalPosition = world;
            tw.MoveY(box, world.Y - START_Y + REST_Y, SHOW_DUR);
        }
        else
        {
            icon.Scale = Vector2.One;
            Alpha = 1f;
            box.LocalPosition = new Vector2(world.X, world.Y - START_Y + REST_Y);
        }
        SoundMan.ins?.PlaySfx("popup");
        GameMan.ins?.player?.AddGift(id);
    }

    /// <summary>The claim button and the back key: close this gift and show the next pending one.</summary>
    public void HideAndCheck()
    {
        if (!Active)
            return;
        Hide();
        Check();
    }

    public void Hide()
    {
        SoundMan.ins?.PlaySfx("btn_2");
        Tweens?.Kill(this);
        Tweens?.Kill(box);
        Tweens?.Kill(icon);
        Active = false;
    }

    public override void Update(float dt)
    {
        box.Scale = AreaFit.Card(BOX_W, BOX_H + 2f * REST_Y);
        if (Stage.Current?.Input.KeyPressed(Keys.Escape) == true)
            HideAndCheck();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null)
            return;
        var c = theme.bgColor;
        // A darker wash of the background colour, as the other sheets dim the screen.
        dim.Color = new Color((byte)(c.R * 0.25f), (byte)(c.G * 0.25f), (byte)(c.B * 0.3f), (byte)140);
        boxBg.Color = theme.bg2Color;
        tmpTitle.Color = theme.textColor;
        tmpDesc.Color = theme.text2Color;
        btnClaim.UpdateTheme(theme);
    }

    protected override void OnDestroy()
    {
        if (ins == this)
            ins = null;
    }
}
