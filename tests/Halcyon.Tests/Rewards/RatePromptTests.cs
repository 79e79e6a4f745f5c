/*
 * Exercises the rating popup: dismissal, ratings below five, five stars, and the review that five
 * stars can start. Each test builds its own EndScreens, brings the popup up through Open, and then
 * lets game time pass with RunFor or Duel.Step, since the popup's button delay and thank-you
 * depend on it. StoredRating reads the store back to tell the paths that record a rating from
 * those that don't. SlowReviews holds a review open between its two stages, so the overlay and the
 * popup can be checked while an answer is pending.
 */
using Engine.Input;
using Halcyon.Services;
using Halcyon.UI;

namespace Halcyon.Tests.Rewards;

public sealed class RatePromptTests
{
    /// <summary>
    /// Checks the state before a star is picked: only No thanks is offered, and Confirm stays
    /// hidden until there is a rating to confirm. The popup comes from a static instance, so an
    /// EndScreens must be built first.
    /// </summary>
    private static PopupRateGame Open(EndScreens s)
    {
        var popup = PopupRateGame.Instance!;
        popup.Show();
        Assert.True(popup.isShow);
        Assert.True(popup.btnNoThanks!.GameObject.ActiveSelf);
        Assert.False(popup.btnConfirm!.GameObject.ActiveSelf);
        return popup;
    }

    /// <summary>
    /// Falls back to 0 when the key is absent, so 0 stands for no rating recorded.
    /// </summary>
    private static int StoredRating => GameServices.Store!.GetInt(PopupRateGame.RatingKey, 0);

    [Fact]
    public void No_thanks_is_ignored_in_the_first_second_and_closes_after_it()
    {
        using var s = new EndScreens();
        var popup = Open(s);
        // The tap at 0.5 s falls inside the guarded second; the next comes at 0.5 + 0.6 = 1.1 s,
        // just past it.
        s.RunFor(0.5);
        s.Tap(popup.btnNoThanks!);
        Assert.True(popup.isShow);
        s.RunFor(0.6);
        s.Tap(popup.btnNoThanks!);
        Assert.False(popup.isShow);
        Assert.Equal(0, StoredRating);
    }

    /// <summary>
    /// Each case is a series of taps. In { 5, 2 } the later pick replaces the five, so nothing may
    /// be recorded before Confirm.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 })]
    [InlineData(new[] { 5, 2 })]
    [InlineData(new[] { 1 })]
    public void A_rating_below_five_closes_the_popup_and_records_nothing(int[] picks)
    {
        using var s = new EndScreens();
        var popup = Open(s);
        s.RunFor(1.1);
        foreach (int star in picks) s.Tap(popup.listBtnStar[star - 1]);
        int last = picks[^1];
        Assert.Equal(last, popup.star);
        // With a last pick of 3, images 0 to 2 must carry listSprStar[1] and images 3 and 4
        // listSprStar[0].
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < last ? popup.listSprStar[1] : popup.listSprStar[0]), popup.listImgStar.Select(i => i.Sprite));
        Assert.True(popup.btnConfirm!.GameObject.ActiveSelf);
        Assert.False(popup.btnNoThanks!.GameObject.ActiveSelf);
        s.Tap(popup.btnConfirm);
        Assert.False(popup.isShow);
        Assert.False(popup.IsThanking);
        Assert.Equal(0, StoredRating);
    }

    [Fact]
    public void Five_stars_by_keys_record_the_rating_and_thank_the_player_then_close_and_the_next_showing_starts_empty()
    {
        using var s = new EndScreens();
        var popup = Open(s);
        s.RunFor(1.1);
        s.Key(Key.Five);
        Assert.Equal(5, popup.star);
        s.Key(Key.Enter);
        Assert.True(popup.IsThanking);
        Assert.True(popup.thanksGroup!.ActiveSelf);
        Assert.False(popup.askGroup!.ActiveSelf);
        Assert.Equal(5, StoredRating);
        // The thank-you cannot be closed early, and goes by itself.
        Engine.UI.EventSystem.Back();
        Assert.True(popup.isShow);
        s.RunFor(PopupRateGame.ThankYouSeconds + 0.1);
        Assert.False(popup.isShow);

        // Open repeats its own button checks here, so the second showing must also bring No thanks
        // back and hide Confirm.
        Open(s);
        Assert.Equal(0, popup.star);
        Assert.True(popup.askGroup.ActiveSelf);
        Assert.All(popup.listImgStar, i => Assert.Same(popup.listSprStar[0], i.Sprite));
    }

    /// <summary>A review service that answers when the test says so.</summary>
    private sealed class SlowReviews(ReviewErrorCode requestError, ReviewErrorCode launchError) : IReviewManager
    {
        /// <summary>
        /// Null until the matching call is made, so an answer given before the popup has asked
        /// throws.
        /// </summary>
        public ReviewOperation<ReviewInfo>? Request, Launch;
        public ReviewOperation<ReviewInfo> RequestReviewFlow() => Request = new();
        public ReviewOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info) => Launch = new();
        /// <summary>
        /// A refused request carries no info. A launch completes with null either way, so only its
        /// error code tells success from failure.
        /// </summary>
        public void AnswerRequest() => Request!.Complete(requestError == ReviewErrorCode.NoError ? new ReviewInfo(DateTime.UtcNow) : null, requestError);
        public void AnswerLaunch() => Launch!.Complete(null, launchError);
    }

    public static TheoryData<ReviewErrorCode, ReviewErrorCode, bool> Reviews => new()
    {
        { ReviewErrorCode.NoError, ReviewErrorCode.NoError, true },
        { ReviewErrorCode.NoStore, ReviewErrorCode.NoError, false },
        { ReviewErrorCode.NoError, ReviewErrorCode.ErrorLaunchingFlow, false },
    };

    [Theory]
    [MemberData(nameof(Reviews))]
    public void Five_stars_run_the_review_under_the_loading_overlay_and_only_a_launched_one_thanks_the_player(
        ReviewErrorCode requestError, ReviewErrorCode launchError, bool thanked)
    {
        using var s = new EndScreens();
        var popup = PopupRateGame.Instance!;
        var reviews = new SlowReviews(requestError, launchError);
        // The factory must be replaced before Confirm, which starts the review.
        popup.createReviewManager = () => reviews;
        popup.waiting = WaitingCanvas.Instance;
        Open(s);
        s.RunFor(1.1);
        popup.OnClickStar(5);
        popup.Confirm();
        s.Duel.Step();

        var overlay = WaitingCanvas.Instance!;
        Assert.True(overlay.isShow);
        Assert.Equal(PopupRateGame.LoadingText, overlay.text!.Text);
        Assert.True(popup.isShow);
        reviews.AnswerRequest();
        // Completing an operation only marks it done; the frames stepped afterwards let the
        // waiting flow pick up the result.
        s.Duel.Step(2);
        if (requestError == ReviewErrorCode.NoError)
        {
            // The granted info is held only between the request and the end of the launch.
            Assert.NotNull(popup._playReviewInfo);
            reviews.AnswerLaunch();
            s.Duel.Step(2);
            Assert.Null(popup._playReviewInfo);
        }
        Assert.False(overlay.isShow);
        Assert.Equal(thanked, popup.IsThanking);
        // A failed review closes the popup without thanks, while a launched one leaves it open to
        // show them.
        Assert.Equal(thanked, popup.isShow);
    }

    [Fact]
    public void The_desktops_review_keeps_the_five_stars_and_the_single_call_reports_a_failed_request()
    {
        using var s = new EndScreens();
        var store = GameServices.Store!;
        var desktop = new DesktopReviewManager(store, PopupRateGame.RatingKey);
        var granted = desktop.RequestReviewFlow();
        Assert.True(granted.IsDone);
        // It is the launch that writes the five stars to the store; the request only grants the
        // info.
        desktop.LaunchReviewFlow(granted.Result!);
        Assert.Equal(5, StoredRating);

        var controller = Engine.Core.World.FindLive<ReviewInAppController>()!;
        int errors = 0;
        // Without a store the request ends in NoStore. No frame is stepped before the count is
        // read, so the callback must run inside ShowReview, and just once.
        controller.createManager = () => new DesktopReviewManager(null, PopupRateGame.RatingKey);
        controller.ShowReview(() => errors++);
        Assert.Equal(1, errors);
        Assert.Equal(ReviewErrorCode.NoStore, controller.playReviewInfoAsyncOperation!.Error);
    }
}
