using Engine.Input;
using Halcyon.UI;

namespace Halcyon.Tests.Rewards;

public sealed class RatePromptTests
{
    private static PopupRateGame Open(EndScreens s)
    {
        var popup = PopupRateGame.Instance!;
        popup.Show();
        Assert.True(popup.isShow);
        Assert.True(popup.btnNoThanks!.GameObject.ActiveSelf);
        Assert.False(popup.btnConfirm!.GameObject.ActiveSelf);
        return popup;
    }

    private static int StoredRating => GameServices.Store!.GetInt(PopupRateGame.RatingKey, 0);

    [Fact]
    public void No_thanks_is_ignored_in_the_first_second_and_closes_after_it()
    {
        using var s = new EndScreens();
        var popup = Open(s);
        s.RunFor(0.5);
        s.Tap(popup.btnNoThanks!);
        Assert.True(popup.isShow);
        s.RunFor(0.6);
        s.Tap(popup.btnNoThanks!);
        Assert.False(popup.isShow);
        Assert.Equal(0, StoredRating);
    }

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

        Open(s);
        Assert.Equal(0, popup.star);
        Assert.True(popup.askGroup.ActiveSelf);
        Assert.All(popup.listImgStar, i => Assert.Same(popup.listSprStar[0], i.Sprite));
    }
}
