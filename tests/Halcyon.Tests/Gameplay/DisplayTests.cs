/*
 * Checks what the gameplay screens draw: the portrait, the timer, the difficulty colours, the
 * battle bar and the figures shown after a loss. A test boots the game with `Duel.Start`, adds a
 * silent song, calls `Play`, then moves the game clock with `SeekTo` or calls `UpdateBattleBar`
 * directly and reads the UI objects. The song must be in the catalogue before `Play`, and `SeekTo`
 * counts from the latest `Play`.
 */
using System.Numerics;
using Engine.Rendering;
using Halcyon.Database;
using Halcyon.Tests.Support;
using Halcyon.Tovo;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

public sealed class DisplayTests
{
    [Fact]
    public void The_battle_bars_portrait_shows_the_bought_skin_the_boy_wears_and_the_default_without_one()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (9000, 0, 0))), musicSeconds: 12);
        var portrait = duel.Info.PlayerIcon!;
        var skins = DatabaseManager.Instance!.dataTextureSkin!;
        duel.Play();
        Assert.Same(duel.Info.defaultPlayerIcon, portrait.Sprite);

        // The skin is unlocked between two games, so the second `Play` has to choose the portrait
        // again rather than keep the first game's sprite.
        PlayerDataManager.Instance.SetUnlockSkin(TypeEquipment.Boy, 3);
        duel.Play();
        // Without this check a missing icon would let the next assertion pass by comparing null
        // with null.
        Assert.NotNull(skins.boyIcon[3]);
        Assert.Same(skins.boyIcon[3], portrait.Sprite);
        duel.AssertNoErrors();
    }

    /// <summary>
    /// The 125.2 s of music round up to 126, and the display starts one second above that. The
    /// music begins 5 s after `Play`, so just after 5 + k seconds the text reads 127 - k: k = 1
    /// gives 02:06, k = 116 gives 00:11 and k = 127 gives 00:00. The 0.05 s margins keep the reads
    /// clear of the moment the text changes.
    /// </summary>
    [Fact]
    public void The_timer_of_a_125_2_s_song_shows_02_07_before_the_music_counts_down_from_it_and_turns_red_at_00_10()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (124000, 0, 0))), musicSeconds: 125.2f);
        duel.Play();
        var time = duel.Info.textTime!;
        Assert.Equal(126, duel.Info.timeInSeconds);
        duel.SeekTo(5.95);
        Assert.Equal("02:07", time.Text);
        duel.SeekTo(6.05);
        Assert.Equal("02:06", time.Text);
        Assert.Equal(Color.White, time.Color);
        duel.SeekTo(5 + 116.05);
        Assert.Equal("00:11", time.Text);
        Assert.Equal(Color.White, time.Color);
        duel.SeekTo(5 + 117.05);
        Assert.Equal("00:10", time.Text);
        Assert.NotEqual(Color.White, time.Color);
        duel.SeekTo(5 + 127.05);
        Assert.Equal("00:00", time.Text);
    }

    /// <summary>
    /// The two numbers index `listColorDiff`. Hard gives the song name the same colour as Easy,
    /// index 0, and only its word takes index 2, so the name and the word need separate
    /// expectations.
    /// </summary>
    [Theory]
    [InlineData(Difficult.EASY, "Easy", 0, 0)]
    [InlineData(Difficult.NORMAL, "Normal", 1, 1)]
    [InlineData(Difficult.HARD, "Hard", 0, 2)]
    public void The_difficulty_shows_as_a_word_and_colours_the_song_name_and_the_word(Difficult diff, string word, int songColour, int wordColour)
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (5000, 0, 0))), musicSeconds: 10);
        duel.Play(diff);
        var info = duel.Info;
        Assert.Equal(SongId, info.textSong!.Text);
        Assert.Equal(word, info.textDiff!.Text);
        Assert.Equal(info.listColorDiff[wordColour], info.textDiff.Color);
        Assert.Equal(info.listColorDiff[songColour], info.textSong.Color);
    }

    [Fact]
    public void The_battle_bar_follows_the_health_within_0_to_50()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (5000, 0, 0))), musicSeconds: 10);
        duel.Play();
        var info = duel.Info;
        // A game starts at health 25 of 50, hence a half-filled bar and icons halfway along their
        // travel.
        Assert.Equal(0.5f, info.GreenBar!.FillAmount, 4);
        Assert.Equal(new Vector2(info.iconMoveLength / 2, 0), info.IconContainer!.AnchoredPosition);

        // An out-of-range health must draw exactly what the nearest limit draws. The pair ending
        // in 0 comes last because the assertion after the loop reads the bar it leaves behind.
        foreach (var (given, drawn) in new[] { (60, 50), (-3, 0) })
        {
            info.UpdateBattleBar(given);
            var (green, red, icons) = (info.GreenBar.FillAmount, info.RedBar!.FillAmount, info.IconContainer.AnchoredPosition);
            info.UpdateBattleBar(drawn);
            Assert.Equal((info.GreenBar.FillAmount, info.RedBar.FillAmount, info.IconContainer.AnchoredPosition), (green, red, icons));
        }
        Assert.Equal((0f, 1f), (info.GreenBar.FillAmount, info.RedBar!.FillAmount));
    }
}

public sealed class DisplayAfterTheEndTests
{
    [Fact]
    public void The_icons_on_the_battle_bar_never_cover_the_misses_or_the_score_at_any_health()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (5000, 0, 0))), musicSeconds: 10);
        duel.Play();
        var info = duel.Info;
        // The icons are found as children of the container, and the count is checked so that an
        // empty container cannot make the overlap loop pass without testing anything.
        var icons = Enumerable.Range(0, info.IconContainer!.ChildCount).Select(i => (Engine.Core.RectTransform)info.IconContainer.GetChild(i)).ToArray();
        Assert.Equal(2, icons.Length);
        var numbers = new[] { info.textMiss!.RectTransform, info.textScore!.RectTransform };
        for (int health = 0; health <= 50; health++)
        {
            info.UpdateBattleBar(health);
            foreach (var icon in icons)
                foreach (var number in numbers)
                    Assert.False(icon.WorldBox().Overlaps(number.WorldBox()), $"{icon.GameObject.Name} covers {number.GameObject.Name} at health {health}");
        }
    }

    [Fact]
    public void After_a_loss_the_display_the_result_and_the_report_tell_the_same_misses_and_the_timer_stands_still()
    {
        using var duel = Duel.Start();
        // The only note is due 40 s into the song, so the taps at 7 s find nothing in reach and
        // count as empty presses.
        duel.AddSong(Chart(1f, Section(true, (40000, 2, 0))), musicSeconds: 60);
        duel.Play();
        duel.SeekTo(7);
        // Health starts at 25 and an empty press takes one, so the 25th tap loses. No frame runs
        // between the taps, which means the loss and the texts below are settled inside the press
        // itself.
        for (int i = 0; i < 25; i++) duel.TapLane(i % 4);
        Assert.Equal(new[] { false }, duel.Ends);

        var info = duel.Info;
        var recorded = PlayRecorder.Results[^1];
        Assert.Equal(duel.Gm.miss, recorded.Misses);
        Assert.Equal(duel.Gm.score, recorded.Score);
        Assert.Equal(duel.Gm.miss.ToString(), info.textMiss!.Text);
        Assert.Equal(duel.Gm.score.ToString(), info.textScore!.Text);
        var panel = duel.Ui.uiLose!.resultsPanel!;
        Assert.Equal(Halcyon.UI.ResultsPanel.FormatCount(duel.Gm.miss), panel.txtMiss!.Text);
        Assert.Equal(Halcyon.UI.ResultsPanel.FormatCount(duel.Gm.score), panel.txtScore!.Text);
        // The miss that emptied the bar lost the game before it was counted: the tally stops at the loss.
        Assert.Equal((24, -2400, 0), (duel.Gm.miss, duel.Gm.score, duel.Gm.battleHealth));

        var time = info.textTime!.Text;
        // Three seconds is long enough for a running timer to change its text.
        duel.RunRealTime(3);
        Assert.Equal(time, info.textTime.Text);
        duel.AssertNoErrors();
    }
}
