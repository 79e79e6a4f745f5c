using Engine.Input;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

/// <summary>The screens that end a game are left by their buttons and their keys, after a win as after a loss.</summary>
public sealed class ResultPanelTests
{
    [Theory]
    [InlineData(true, "collect button", false)]
    [InlineData(true, "Enter", false)]
    [InlineData(true, "retry key", true)]
    [InlineData(false, "retry button", true)]
    [InlineData(false, "Enter", true)]
    [InlineData(false, "Space", true)]
    [InlineData(false, "retry key", true)]
    [InlineData(false, "home button", false)]
    public void The_end_screens_are_left_by_their_buttons_and_keys(bool win, string how, bool again)
    {
        using var duel = Duel.Start();
        EndSong(duel, win);
        Assert.Equal(new[] { win }, duel.Ends);
        Halcyon.UI.UICanvas screen = win ? duel.Ui.uiWin! : duel.Ui.uiLose!;
        duel.Step();
        Assert.True(screen.isShow);

        switch (how)
        {
            case "collect button": Tap(duel.Ui.uiWin!.btnCollectGold!); break;
            case "retry button": Tap(duel.Ui.uiLose!.btnRetry!); break;
            case "home button": Tap(duel.Ui.uiLose!.btnHome!); break;
            case "Enter": duel.PressKey(Key.Enter); break;
            case "Space": duel.PressKey(Key.Space); break;
            default: duel.PressKey(Key.Grave); break;
        }
        // The win screen waits a second before it goes home; then the cover's fade and its half second.
        duel.RunRealTime(win && !again ? 2.2 : 1.2);
        Assert.False(screen.isShow, how);
        // Play again: a new game counts in with the lanes taking touches; home: the gameplay screen is put away.
        Assert.Equal(again, duel.Gm.GameplayCamera!.GameObject.ActiveSelf);
        Assert.Equal(again, duel.Screen.my!.ReceivesTouches);
        if (again) Assert.Equal((0, 0, 25), (duel.Gm.score, duel.Gm.miss, duel.Gm.battleHealth));
        duel.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Esc_does_not_leave_an_end_screen(bool win)
    {
        using var duel = Duel.Start();
        EndSong(duel, win);
        Halcyon.UI.UICanvas screen = win ? duel.Ui.uiWin! : duel.Ui.uiLose!;
        duel.PressKey(Key.Escape);
        duel.RunRealTime(2.5);
        Assert.True(screen.isShow);
        Assert.False(duel.Screen.my!.ReceivesTouches);
    }

    /// <summary>A one-note song won by the bot, or lost by 25 presses at nothing.</summary>
    private static void EndSong(Duel duel, bool win)
    {
        duel.AddSong(Chart(1f, Section(true, (1000, 0, 0))), musicSeconds: 10);
        duel.Bot.Enabled = win;
        duel.Play();
        if (win) Assert.True(duel.RunUntil(() => duel.Ends.Count > 0, 20));
        else
        {
            duel.SeekTo(3);
            for (int i = 0; i < 25; i++) duel.TapLane(i % 4);
        }
    }
}
