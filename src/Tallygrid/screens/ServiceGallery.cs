/*
 * Offers a column of buttons that call the games service, rating and ad managers directly, so each
 * can be tried without playing. The constructor ties every button to its action, Start colours the
 * status line and opens the screen, and Update keeps that line in step with the sign-in state. A
 * manager that does not exist is skipped, so its button has no effect on it.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Tallygrid.Data;
using Tallygrid.Engine;
using Tallygrid.UI;

namespace Tallygrid.Screens;

/// <summary>
/// A hidden development screen ("ServiceGallery") for the outside services in a real window: report an
/// endless level as a win would, then open the leaderboard, the achievements view, the rating popup,
/// the interstitial and a rewarded ad, each through its manager as the game does.
/// </summary>
public sealed class ServiceGallery : Scene
{
    public const string SCENE_NAME = "ServiceGallery";

    public readonly Bg bg;
    public readonly Header top;
    public readonly Label tmpStatus;

    /// <summary>
    /// The last level reported; it lives with the screen and starts again from zero on a new one.
    /// </summary>
    private int level;

    public ServiceGallery() : base(SCENE_NAME)
    {
        bg = Add(new Bg());
        top = Add(new Header("Services"));
        header = top;
        tmpStatus = Add(new Label("TmpStatus", "", 0.34f) { LocalPosition = new Vector2(0, 5.2f), MaxWidth = 8f });
        string[] names = { "BtnWin", "BtnLeaderboard", "BtnAchievements", "BtnReview", "BtnAd", "BtnRewarded" };
        string[] texts = { "Win endless level", "Leaderboard", "Achievements", "Rate prompt", "Interstitial", "Rewarded ad" };
        // The three arrays are matched by position, so a new button needs an entry at the same
        // place in each.
        Action[] actions = { Win, Leaderboard, Achievements, Review, Interstitial, Rewarded };
        for (int i = 0; i < names.Length; i++)
        {
            var b = Add(new BtnText(names[i], texts[i], 5f));
            // Rows are 1.3 apart: the first sits at 3.6 and the sixth at 3.6 - 5 * 1.3 = -2.9.
            b.LocalPosition = new Vector2(0, 3.6f - i * 1.3f);
            b.Clicked += actions[i];
        }
    }

    /// <summary>
    /// Shared by Win and Leaderboard, so the board opened is the one the score was sent to.
    /// </summary>
    private static string Board => DataMan.ins?.modeDataList.mathList?[Game.MATH_ADD].endlessLeaderboard ?? "";

    protected override void Start()
    {
        tmpStatus.Color = GameMan.ins?.theme?.text2Color ?? Color.White;
        Open(Cover.DEFAULT_DURATION);
    }

    public override void Update(float dt)
    {
        base.Update(dt);
        var gpg = GPGMan.ins;
        string text = gpg == null ? "No games service" : gpg.isSignedIn ? "Signed in as " + gpg.username : "Not signed in";
        // Checked every frame, so a sign-in that ends later still appears, but the label is set
        // only when the text differs.
        if (tmpStatus.Text != text)
            tmpStatus.Text = text;
    }

    private void Win()
    {
        // Each tap reports a higher level than the one before: 3, 6, 9.
        level += 3;
        GPGMan.ins?.SubmitScore(level, Board, "");
        PopupWarning.ins?.Show("Endless level " + level.ToString(CultureInfo.InvariantCulture) + " reached");
    }

    private void Leaderboard() => GPGMan.ins?.ShowLeaderboard(Board);

    private void Achievements() => GPGMan.ins?.ShowAchievement();

    private void Review()
    {
        // Resets the waiting time and the last review date on the current player before asking, so
        // earlier prompts do not count in those two values. Without a player only the request is
        // made.
        if (GameMan.ins?.player is { } p)
        {
            p.reviewCooldown = TimeSpan.Zero;
            p.lastReview = DateTime.MinValue;
        }
        GPGMan.ins?.InitReview();
    }

    private void Interstitial() => AdMan.ins?.ShowInterstitialAd();

    private void Rewarded() => AdMan.ins?.ShowRewardedAd(0);
}
