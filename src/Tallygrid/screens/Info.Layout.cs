/*
 * Builds the information screen's node tree once in the constructor, then sizes and places it for
 * the current window. Everything between the header and footer hangs under content, split into a
 * maker block and a details block, so LayoutToArea can rearrange the screen by moving two nodes
 * and scaling one. Start fills in colours, version text and click handlers, and calls
 * LayoutToArea, which runs again on each area change. The gap between the social buttons is a
 * separate layout driven by socialSpacing, which a tween can animate.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Screens;

public sealed partial class Info
{
    /// <summary>
    /// A window must be clearly wider than tall to get two columns: 10.5 by 10 still counts as
    /// portrait, because 10.5 is below 11.
    /// </summary>
    public const float LANDSCAPE_RATIO = 1.1f;
    public const string CREDITS = "Music and sounds made for Tallygrid";

    /// <summary>
    /// Centre distance is SocialBaseGap + socialSpacing * SocialSpread: 1.3 + 1 = 2.3 when spread,
    /// 1.3 + 0.4 = 1.7 at rest.
    /// </summary>
    private const float SocialBaseGap = 1.3f;
    private const float SocialSpread = 1.0f;

    public readonly Bg bg;
    public readonly Header titleHeader;
    public readonly Footer footerBar;
    public readonly Entity content;
    public readonly Entity makerBlock, detailBlock;
    public readonly Label tmpGameBy;

    /// <summary>The maker's name as a link to its site.</summary>
    public readonly Button quillmarshLogo;
    public readonly Label tmpMaker;
    public readonly SectionHeader boxSocial;
    public readonly Entity socialGroup;
    public readonly BtnSmall btnFacebook, btnTwitter, btnInstagram;
    public readonly BtnText btnRate;
    public readonly CButton btnGooglePlay;
    public readonly BtnLink linkPrivacy, linkContact, linkBensound;
    public readonly Label tmpVersion;
    public readonly Label tmpTotalTime;

    /// <summary>The update notice; its alpha is the notice's group transparency.</summary>
    public readonly Entity cgUpdate;
    public readonly Sprite boxUpdate;
    public readonly Label tmpUpdate;
    public readonly BtnText btnUpdate;

    /// <summary>How far the social buttons stand apart (1 = spread, 0.4 = at rest).</summary>
    public float socialSpacing = 0.4f;

    /// <summary>
    /// Tween callback for the gap; it stores the value and places the buttons again, whereas
    /// writing socialSpacing alone moves nothing.
    /// </summary>
    private readonly Action<float> setSocialSpacing;
    private readonly Action checkVersion;

    public Info() : base(SCENE_NAME)
    {
        bg = Add(new Bg());
        content = Add(new Entity("Content") { Anchor = Anchor.Center });
        makerBlock = content.Add(new Entity("Maker"));
        tmpGameBy = makerBlock.Add(new Label("TmpGameBy", "A game by", 0.36f) { LocalPosition = new Vector2(0, 3.1f) });
        quillmarshLogo = makerBlock.Add(new Button("QuillmarshLogo") { LocalPosition = new Vector2(0, 2.3f), HitArea = RectF.Centered(5f, 1f) });
        tmpMaker = quillmarshLogo.Add(new Label("Tmp", "Quillmarsh", 0.8f));
        boxSocial = makerBlock.Add(new SectionHeader("BoxSocial", "Follow us", 7.6f));
        boxSocial.LocalPosition = new Vector2(0, 1.05f);
        socialGroup = makerBlock.Add(new Entity("SocialGroup") { LocalPosition = new Vector2(0, -0.1f) });
        btnFacebook = socialGroup.Add(new BtnSmall("BtnFacebook", "Sprites/UI/social_page"));
        btnTwitter = socialGroup.Add(new BtnSmall("BtnTwitter", "Sprites/UI/social_news"));
        btnInstagram = socialGroup.Add(new BtnSmall("BtnInstagram", "Sprites/UI/social_photo"));
        btnRate = makerBlock.Add(new BtnText("BtnRate", "Rate Tallygrid", 4.2f));
        btnRate.LocalPosition = new Vector2(0, -1.45f);
        // Shares btnRate's position and starts inactive, so at most one of the two may be active;
        // Start makes the swap.
        btnGooglePlay = makerBlock.Add(new CButton("BtnGooglePlay", "Get it on the store", 4.2f) { LocalPosition = new Vector2(0, -1.45f), Active = false });
        linkPrivacy = makerBlock.Add(new BtnLink("LinkPrivacy", "Privacy Policy"));
        linkPrivacy.LocalPosition = new Vector2(-1.9f, -2.6f);
        linkContact = makerBlock.Add(new BtnLink("LinkContact", "Contact us"));
        linkContact.LocalPosition = new Vector2(1.9f, -2.6f);
        linkBensound = makerBlock.Add(new BtnLink("LinkBensound", CREDITS, 0.32f));
        linkBensound.LocalPosition = new Vector2(0, -3.35f);

        detailBlock = content.Add(new Entity("Details"));
        tmpVersion = detailBlock.Add(new Label("TmpVersion", "", 0.34f) { LineSpacing = 1.1f, LocalPosition = new Vector2(0, 0.9f) });
        tmpTotalTime = detailBlock.Add(new Label("TmpTotalTime", "", 0.32f) { LocalPosition = new Vector2(0, -0.75f) });
        cgUpdate = detailBlock.Add(new Entity("Update") { LocalPosition = new Vector2(0, -2.35f) });
        boxUpdate = cgUpdate.Add(new Sprite("BoxUpdate", "Sprites/UI/rounded") { Size = new Vector2(7.6f, 1.9f), SliceUnitsPerPixel = 0.01f });
        // Holds the raw "~" until CheckVersion puts the version in, so the box must stay inactive
        // before that.
        tmpUpdate = boxUpdate.Add(new Label("TmpUpdate", UPDATE_TEXT, 0.34f) { WrapWidth = 7f, LocalPosition = new Vector2(0, 0.4f) });
        btnUpdate = boxUpdate.Add(new BtnText("BtnUpdate", "Update", 2.6f, 0.75f));
        btnUpdate.LocalPosition = new Vector2(0, -0.45f);

        titleHeader = Add(new Header("Information"));
        header = titleHeader;
        footerBar = Add(new Footer());
        footer = footerBar;

        setSocialSpacing = s =>
        {
            socialSpacing = s;
            LayoutSocial();
        };
        checkVersion = CheckVersion;
        // Needs the three buttons already added to socialGroup, and gives them their resting
        // places even if no tween ever runs.
        LayoutSocial();
    }

    /// <summary>
    /// Spreads the children evenly around the group's origin: three at a gap of 1.7 land on -1.7, 0
    /// and 1.7. Inactive children keep their slot too, so hiding a single button would leave a
    /// hole.
    /// </summary>
    private void LayoutSocial()
    {
        float gap = SocialBaseGap + socialSpacing * SocialSpread;
        var items = socialGroup.Children;
        for (int i = 0; i < items.Count; i++)
            items[i].LocalPosition = new Vector2((i - (items.Count - 1) * 0.5f) * gap, 0);
    }

    /// <summary>Maker and links above the version in portrait; side by side in landscape, scaled by the short side.</summary>
    public void LayoutToArea()
    {
        float w = AppMan.screenW, h = AppMan.screenH;
        // Height left between the two bars, less 0.5 so the content does not touch them.
        float avail = h - Header.HEIGHT - Footer.HEIGHT - 0.5f;
        // Moves the centre to the middle of the space between the bars, which differs from the
        // window's middle when their heights differ.
        content.AnchorOffset = new Vector2(0, (Footer.HEIGHT - Header.HEIGHT) * 0.5f);
        if (w > h * LANDSCAPE_RATIO)
        {
            // The tighter of width and height decides, up to 1.45. The divisors are the room the
            // layout needs at scale 1: the update box, 7.6 wide and centred on 4.3, ends at 8.1,
            // inside the half width of 9.2.
            float s = Math.Min(1.45f, Math.Min(w / 18.4f, avail / 7.2f));
            content.Scale = new Vector2(s, s);
            makerBlock.LocalPosition = new Vector2(-4.3f, 0.15f);
            detailBlock.LocalPosition = new Vector2(4.3f, 0.5f);
        }
        else
        {
            // One column needs about 8.6 by 11.9 at scale 1. The floor of 0.6 keeps text readable,
            // so below a width of 5.16 the content stops shrinking.
            float s = Math.Clamp(Math.Min(w / 8.6f, avail / 11.9f), 0.6f, 1.15f);
            content.Scale = new Vector2(s, s);
            makerBlock.LocalPosition = new Vector2(0, 2.45f);
            detailBlock.LocalPosition = new Vector2(0, -3.5f);
        }
    }
}
