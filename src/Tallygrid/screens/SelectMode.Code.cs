using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Screens;

// "Play a code": a shared puzzle code typed under the math types plays exactly the board it names.
public sealed partial class SelectMode
{
    public const float CODE_ROW_HEIGHT = 1.3f;
    public const float CODE_FIELD_WIDTH = 4.4f;
    public const float CODE_TEXT_SIZE = 0.4f;
    public const float CODE_BTN_WIDTH = 2.9f;
    public const string PLAY_CODE_TEXT = "Play a code";
    public const string CODE_PLACEHOLDER = "Type a code";

    public Entity codeRow = null!;
    public Sprite codeFieldBg = null!;
    public FieldEdge codeFieldEdge = null!;
    public TextField codeField = null!;
    public Label codePlaceholder = null!;
    public BtnText btnPlayCode = null!;

    private void BuildCodeRow()
    {
        codeRow = Add(new Entity("CodeRow") { Anchor = Anchor.Bottom });
        var size = new Vector2(CODE_FIELD_WIDTH, BtnText.HEIGHT);
        codeFieldBg = codeRow.Add(new Sprite("CodeFieldBg", "Sprites/UI/rounded") { Size = size, SliceUnitsPerPixel = 0.01f, FillWhenMissing = true });
        codeField = codeRow.Add(new TextField("CodeField", size, CODE_TEXT_SIZE) { MaxLength = 24 });
        // While the field takes typing it wears its outline, and the caret shows in place of the placeholder.
        codeFieldEdge = codeRow.Add(new FieldEdge("CodeFieldEdge", size, codeField));
        // The rounded background under it shows instead of the field's plain one.
        codeField.Background.Color = Color.Transparent;
        codePlaceholder = codeRow.Add(new Label("CodePlaceholder", CODE_PLACEHOLDER, CODE_TEXT_SIZE));
        btnPlayCode = codeRow.Add(new BtnText("BtnPlayCode", PLAY_CODE_TEXT, CODE_BTN_WIDTH));
        codeField.Changed += _ => ShowPlaceholder();
        codeField.FocusChanged += _ => ShowPlaceholder();
        codeField.Submitted += text =>
        {
            // Kept in the field, so a typo can be mended rather than typed again.
            codeField.Value = text;
            PlayCode(text);
        };
        btnPlayCode.Clicked += () => PlayCode(codeField.Value);
    }

    private void ShowPlaceholder() => codePlaceholder.Active = codeField.Value.Length == 0 && !codeField.IsFocused;

    /// <summary>The row sits above the footer, only while the math types are shown; returns the room it takes.</summary>
    private float LayoutCodeRow()
    {
        codeRow.Active = curPanelIdx == PANEL_MATH;
        if (!codeRow.Active)
            return 0f;
        float gap = 0.3f;
        float left = -(CODE_FIELD_WIDTH + gap + CODE_BTN_WIDTH) * 0.5f;
        float fieldX = left + CODE_FIELD_WIDTH * 0.5f;
        codeFieldBg.LocalPosition = codeFieldEdge.LocalPosition = codeField.LocalPosition = codePlaceholder.LocalPosition = new Vector2(fieldX, 0f);
        btnPlayCode.LocalPosition = new Vector2(left + CODE_FIELD_WIDTH + gap + CODE_BTN_WIDTH * 0.5f, 0f);
        codeRow.AnchorOffset = new Vector2(0, Footer.HEIGHT + (btnGooglePlay.Active ? 1.2f : 0f) + CODE_ROW_HEIGHT * 0.5f + 0.1f);
        ShowPlaceholder();
        return CODE_ROW_HEIGHT;
    }

    /// <summary>
    /// Plays the board a code names, whatever the player's own settings; a code that is mistyped, that
    /// this content cannot play or whose math type is still locked says why and starts nothing.
    /// </summary>
    public void PlayCode(string text)
    {
        if (!isActive)
            return;
        string? why = null;
        ModeData? md = null;
        if (!PuzzleCode.TryParse(text, out var code, out string reason))
            why = reason;
        else if (code.CheckContent(modeDataList) is { } wrong)
            why = wrong;
        else if (player == null || !player.maths.Contains(code.mathType))
            why = PuzzleCode.LOCKED_TEXT;
        else if (code.modeType == GameTypes.MODE_TIMED && Host == AppMan.Host.Itchio)
            why = WEB_WARNING;
        else
            md = code.ToModeData(modeDataList);
        if (md == null)
        {
            Sfx("btn_3");
            PopupWarning.ins?.Show(why ?? PuzzleCode.CHECK_TEXT);
            return;
        }
        Sfx("btn_1");
        codeField.Blur();
        foreach (var p in panels)
            p.Close();
        var gm = GameMan.ins;
        if (gm != null)
        {
            gm.modeData = md;
            gm.campaignLevel = 0;
        }
        OpenScene("Game", Cover.DEFAULT_DURATION);
    }

    private void ThemeCodeRow(Theme t)
    {
        codeFieldBg.Color = t.bg2Color;
        codeFieldEdge.UpdateTheme(t);
        codeField.Text.Color = t.textColor;
        codeField.CaretColor = t.textColor;
        codePlaceholder.Color = t.text2Color;
        btnPlayCode.UpdateTheme(t);
    }
}
