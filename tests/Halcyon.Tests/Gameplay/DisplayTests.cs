using System.Numerics;
using Engine.Rendering;
using Halcyon.Database;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

[Collection("Game")]
public sealed class DisplayTests
{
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
        Assert.Equal(0.5f, info.GreenBar!.FillAmount, 4);
        Assert.Equal(new Vector2(info.iconMoveLength / 2, 0), info.IconContainer!.AnchoredPosition);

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
