using Tallygrid.Services;
using System.Globalization;

namespace Tallygrid.UI;

/// <summary>
/// The in-app review prompt: asked for when the main menu opens, at most once per cooldown of played
/// game time and once per so many days, and shown as soon as the review service grants it.
/// </summary>
public sealed partial class GPGMan
{
    public const string EVENT_REVIEW_INIT = "c_review_init";
    public const string EVENT_REVIEW_SHOW = "c_review_show";
    public const string EVENT_REVIEW_REQUEST_ERROR = "c_review_request_error";
    public const string EVENT_REVIEW_SHOW_ERROR = "c_review_show_error";

    private bool reviewBusy;
    private readonly Random reviewRandom = new();

    /// <summary>The main menu's review check; asks the review service when the cooldown and the days allow.</summary>
    public void InitReview()
    {
        if (!GamesServiceOn || Player is not { } player || reviewBusy)
            return;
        var inv = CultureInfo.InvariantCulture;
        Console.LogWithTime("GPG - In-app review - Cooldown: " + player.reviewCooldown.TotalMinutes.ToString(inv)
            + "m, Last: " + player.lastReview.ToString(inv));
        if (player.reviewCooldown > TimeSpan.Zero)
            return;
        var appData = Data.DataMan.ins?.appData;
        double days = appData?.reviewCooldownDays ?? 0;
        if ((Tallygrid.AppClock.Now() - player.lastReview).TotalDays < days)
            return;
        Console.LogWithTime("GPG - In-app review - Requesting..");
        LogEvent(EVENT_REVIEW_INIT, new FbParam("id", reviewId),
            new FbParam("last_review", player.lastReview.Day.ToString(inv) + "/" + player.lastReview.Month.ToString(inv)));
        reviewId = reviewRandom.Next(0, 100000);
        reviewBusy = true;
        calls.Add(Safe(review.RequestReviewFlowAsync), serviceTimeout, OnReviewRequested,
            () => OnReviewRequested(new ReviewRequestResult(ReviewErrorCode.ErrorRequestingFlow, null)));
    }

    private void OnReviewRequested(ReviewRequestResult result)
    {
        reviewBusy = false;
        if (result.Error != ReviewErrorCode.NoError || result.Info == null)
        {
            var error = result.Error == ReviewErrorCode.NoError ? ReviewErrorCode.ErrorRequestingFlow : result.Error;
            LogEvent(EVENT_REVIEW_REQUEST_ERROR, new FbParam("id", reviewId), new FbParam("error", error.ToString()));
            Console.LogWithTime("GPG - In-app review - Error requesting: " + error);
            return;
        }
        playReviewInfo = result.Info;
        CheckAndShowReview();
    }

    /// <summary>Shows the prompt a granted request holds; the cooldown starts again now.</summary>
    public void CheckAndShowReview()
    {
        if (!GamesServiceOn || playReviewInfo is not { } info || Player is not { } player)
            return;
        LogEvent(EVENT_REVIEW_SHOW, new FbParam("id", reviewId));
        var hours = Data.DataMan.ins?.appData.reviewCooldown ?? 0;
        player.reviewCooldown = TimeSpan.FromHours(hours);
        player.lastReview = Tallygrid.AppClock.Now();
        // The flow waits for the player, so it has no time limit; the request is spent either way.
        playReviewInfo = null;
        calls.Add(Safe(() => review.LaunchReviewFlowAsync(info)), float.PositiveInfinity, OnReviewShown,
            () => OnReviewShown(ReviewErrorCode.ErrorLaunchingFlow));
        Console.LogWithTime("GPG - In-app review - Showing..");
    }

    private void OnReviewShown(ReviewErrorCode error)
    {
        playReviewInfo = null;
        if (error == ReviewErrorCode.NoError)
            return;
        LogEvent(EVENT_REVIEW_SHOW_ERROR, new FbParam("id", reviewId), new FbParam("error", error.ToString()));
        Console.LogWithTime("GPG - In-app review - Error showing: " + error);
    }

    private static void LogEvent(string name, params FbParam[] ps) => FirebaseMan.ins?.LogEvent(name, ps);
}
