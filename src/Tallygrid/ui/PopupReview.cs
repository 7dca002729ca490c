/*
 * Builds its card once on ServicePanel and reuses it for each request. Show lays the card out,
 * opens it and returns a task that completes when the card closes. The close button and Rate both
 * end in ServicePanel.Close, which runs the callback that completes the task; rated then tells the
 * two outcomes apart.
 */
using Microsoft.Xna.Framework;
using Tallygrid.Engine;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// The rating popup the review service shows: five stars and a button that opens the game's store page.
/// The flow ends when the player rates or declines.
/// </summary>
public sealed class PopupReview : ServicePanel, IReviewPrompt
{
    public const float WIDTH = 7.4f;

    public readonly Label tmpText;
    public readonly Entity stars;
    public readonly BtnText btnRate;

    private TaskCompletionSource? flow;

    public PopupReview() : base("PopupReview", WIDTH, "Not now")
    {
        tmpText = body.Add(new Label("TmpText", "A rating on the store helps other puzzle fans find the game. It takes a few seconds.", TEXT_SIZE)
        {
            WrapWidth = WIDTH - 1.2f,
        });
        stars = body.Add(new Entity("Stars"));
        for (int i = 0; i < 5; i++)
            stars.Add(new Sprite("Star_" + i, "Sprites/UI/star") { Size = new Vector2(0.78f, 0.78f), LocalPosition = new Vector2((i - 2) * 0.98f, 0) });
        btnRate = body.Add(new BtnText("BtnRate", "Rate it", 3.0f));
        btnRate.Clicked += Rate;
        Awake();
    }

    /// <summary>Whether the last flow ended with the store page opened.</summary>
    public bool rated;

    public Task Show()
    {
        // Ends a flow that is still pending, because Open below replaces its close callback and
        // its awaiter would otherwise wait forever.
        flow?.TrySetResult();
        // Asynchronous continuations keep the awaiting code from running inside Close, in the
        // middle of a click.
        flow = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        rated = false;
        tmpTitle.Text = "Enjoying Tallygrid?";
        float textH = Math.Max(tmpText.TextSize.Y, TEXT_SIZE);
        float h = SetHeight(PAD + TITLE_SIZE + 0.4f + 0.78f + 0.4f + textH + 0.5f + BtnText.HEIGHT + PAD);
        float top = h * 0.5f;
        float y = top - PAD - TITLE_SIZE - 0.4f - 0.39f;
        stars.LocalPosition = new Vector2(0, y);
        y -= 0.39f + 0.4f + textH * 0.5f;
        tmpText.LocalPosition = new Vector2(0, y);
        float by = -h * 0.5f + PAD + BtnText.HEIGHT * 0.5f;
        btnClose.LocalPosition = new Vector2(-1.7f, by);
        btnRate.LocalPosition = new Vector2(1.7f, by);
        btnRate.btn.Interactable = true;
        // The callback holds this flow's own source, since a later Show replaces the field.
        var done = flow;
        Open(() => done.TrySetResult());
        return done.Task;
    }

    private void Rate()
    {
        // The card stays visible while it fades out, so a late click must not open the store.
        if (!IsOpen)
            return;
        SoundMan.ins?.PlaySfx("btn_1");
        // Set before Close, which completes the task and lets the awaiter read it.
        rated = true;
        btnRate.btn.Interactable = false;
        AppMan.ins?.OpenURL(AppMan.ins.googlePlayUrl);
        Close();
    }

    public override void UpdateTheme(Theme? t)
    {
        base.UpdateTheme(t);
        if (theme == null || tmpText == null)
            return;
        tmpText.Color = theme.text2Color;
        btnRate.UpdateTheme(theme);
        foreach (var s in stars.Children)
            if (s is Sprite sp)
                sp.Color = theme.iconHoverColor;
    }
}
