using Engine.Input;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

/// <summary>The panel that ends a game is left by its buttons and its keys, after a win as after a loss.</summary>
[Collection("Game")]
public sealed class ResultPanelTests
{
    [Theory]
    [InlineData(true, "retry button")]
    [InlineData(true, "Enter")]
    [InlineData(true, "home button")]
    [InlineData(false, "Space")]
    [InlineData(false, "Esc")]
    [InlineData(false, "home button")]
    public void The_result_panel_is_left_by_its_buttons_and_keys(bool win, string how)
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (1000, 0, 0))), musicSeconds: 10);
        duel.Bot.Enabled = win;
        duel.Play();
        if (win) Assert.True(duel.RunUntil(() => duel.Ends.Count > 0, 20));
        else
        {
            duel.SeekTo(3);
            for (int i = 0; i < 25; i++) duel.TapLane(i % 4);
        }
        Assert.Equal(new[] { win }, duel.Ends);
        var result = duel.Screen.uiResult!;
        duel.Step();
        Assert.True(result.isShow);

        switch (how)
        {
            case "retry button": Tap(result.buttonRetry!); break;
            case "home button": Tap(result.buttonHome!); break;
            case "Enter": duel.PressKey(Key.Enter); break;
            case "Space": duel.PressKey(Key.Space); break;
            default: duel.PressKey(Key.Escape); break;
        }
        duel.RunRealTime(1.2);
        Assert.False(result.isShow, how);
        bool again = how is "retry button" or "Enter" or "Space";
        // Play again: a new game counts in with the lanes taking touches; home: the gameplay screen is put away.
        Assert.Equal(again, duel.Gm.GameplayCamera!.GameObject.ActiveSelf);
        Assert.Equal(again, duel.Screen.my!.ReceivesTouches);
        if (again) Assert.Equal((0, 0, 25), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
    }
}
