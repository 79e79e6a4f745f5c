using Halcyon.Database;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

/// <summary>Practice: the music at another rate, from a point of the song, a passage looped; nothing paid or stored.</summary>
public sealed class PracticeTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>Player notes at 1, 2, 3 and 4 s on lanes 0 to 3.</summary>
    private static Duel FourNotes(bool bot = true)
    {
        var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (1000, 0, 0), (2000, 1, 0), (3000, 2, 0), (4000, 3, 0))), musicSeconds: 8);
        duel.Bot.Enabled = bot;
        return duel;
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.5)]
    public void At_a_rate_the_song_runs_that_much_faster_and_each_note_reaches_the_line_when_its_moment_is_heard(double rate)
    {
        using var duel = FourNotes(bot: false);
        duel.Play(PlayMode.ForPractice(rate));
        Assert.Equal(rate, duel.Gm.SongClock.Speed);
        // The count-in lasts its five seconds whatever the rate.
        duel.SeekTo(5 - Frame);
        Assert.Equal(-1, duel.Heard);
        duel.SeekTo(5 + 2 * Frame);
        Assert.True(duel.Heard >= 0);

        // A second of the game later the song has gone on `rate` seconds.
        double before = duel.Gm.SongTime;
        duel.RunRealTime(1);
        Assert.Equal(rate, duel.Gm.SongTime - before, 2);
        var note = duel.Gm.CurrentPlayerNotes.Values.SelectMany(n => n).Where(n => n.MomentSeconds > duel.Gm.SongTime).MinBy(n => n.chartTime)!;
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal((note.MomentSeconds - (duel.Heard - rate * Frame)) * 768, duel.DistanceOf(note), 0.5);
            duel.Step();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Practice_pays_nothing_stores_no_best_and_counts_no_play_and_its_end_screen_says_so(bool practice)
    {
        using var duel = FourNotes();
        var data = Halcyon.Tovo.PlayerDataManager.Instance;
        int gold = data.Wallet.Balance, played = data.GetSongData(SongId).PlayedAmount;
        var play = practice ? PlayMode.ForPractice(1.25) : PlayMode.Normal;
        Halcyon.Tovo.GameManager.Instance!.Practise(SongId, Difficult.HARD, play);
        Assert.True(duel.RunUntil(() => duel.Ends.Count > 0, 30));
        duel.RunRealTime(1);

        var record = data.GetSongData(SongId);
        Assert.Equal((practice ? 0 : 2400, practice ? played : played + 1), (record.ScoreHard, record.PlayedAmount));
        Assert.Equal(practice, data.Wallet.Balance == gold);
        var win = duel.Ui.uiWin!;
        Assert.True(win.IsShow);
        Assert.Equal(practice, win.IsPractice);
        Assert.Equal(!practice, win.btnX3Coin!.GameObject.ActiveSelf);
        var mark = win.resultsPanel!.practiceMark!;
        Assert.Equal(practice, mark.GameObject.ActiveSelf);
        if (practice) Assert.Equal("PRACTICE · 1.25×", mark.Text);
        Assert.Equal(2400, duel.Screen.recorder!.Figures.Score);
        Assert.False(duel.Screen.recorder.Figures.IsNewBest && practice);

        // Done goes home with nothing more paid.
        Tap(win.btnCollectGold!);
        duel.RunRealTime(2.5);
        Assert.False(win.IsShow);
        if (practice) Assert.Equal(gold, data.Wallet.Balance);
        duel.AssertNoErrors();
    }

    [Fact]
    public void A_run_from_a_later_point_plays_only_the_notes_from_there_with_the_music_from_there()
    {
        using var duel = FourNotes();
        duel.Play(PlayMode.ForPractice(1, startSeconds: 2.5));
        Assert.True(duel.RunUntil(() => duel.Heard >= 0, 10));
        Assert.InRange(duel.Heard, 2.5, 2.6);
        Assert.True(duel.RunUntil(() => duel.Ends.Count > 0, 20));
        // Only the notes at 3 and 4 s: both taken, nothing missed before them.
        var figures = duel.Screen.recorder!.Figures;
        Assert.Equal((2, 0, 1200), (figures.Perfect, figures.Misses, figures.Score));
        duel.AssertNoErrors();
    }

    [Fact]
    public void A_loop_plays_its_passage_again_and_again_and_never_ends_the_game()
    {
        using var duel = FourNotes();
        int loops = 0;
        duel.Gm.Looped += () => loops++;
        duel.Play(PlayMode.ForPractice(1.5, startSeconds: 1.5, loopEndSeconds: 3.5));
        var passes = new List<int>();
        duel.Gm.Looped += () => passes.Add(duel.Screen.recorder!.Figures.Perfect);
        int hits = 0;
        duel.Gm.Rules.Judged += j => { if (j.IsHit) hits++; };
        // The first pass counts in for 5 s, each one after for 2 s; each plays 2 s of song at 1.5×.
        duel.RunRealTime(5 + 3 * (2 / 1.5) + 2 * 2 + 1);
        Assert.Equal(3, loops);
        Assert.Empty(duel.Ends);
        // The notes at 2 and 3 s each pass, never the ones at 1 and 4 s.
        Assert.Equal(6, hits);
        Assert.True(duel.Gm.IsCountingIn || duel.Gm.IsPlaying);
        Assert.Equal(0, duel.Gm.miss);
        duel.AssertNoErrors();
    }
}
