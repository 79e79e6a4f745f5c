/*
 * Checks that the player's settings decide what a hit shows and sounds, while the hit itself is
 * still scored. The tests set the option before Play, or leave it at its default, then move to 6
 * s, place a note at a chosen distance from the line and press the lane. The chart's one note is
 * the opponent's at 60 s, so the lane holds just the notes placed here. Distances turn into time
 * at 768 units a second.
 */
using Engine.Core;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

/// <summary>What a hit shows and sounds by the player's settings: the hit-error bar, the judgement words' place, the hit sound.</summary>
public sealed class HitFeedbackTests
{
    private const int Lane = 1;
    private static GameSettings Settings => GameServices.Settings!;
    private static HitErrorBar Bar => World.FindLive<HitErrorBar>()!;

    [Fact]
    public void The_hit_error_bar_shows_each_timed_judgement_by_its_offset_over_the_windows_and_lets_it_fade()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        Settings.HitErrorBar = true;
        duel.Play();
        duel.SeekTo(6);
        var bar = Bar;
        Assert.True(bar.shown!.ActiveSelf);
        var w = duel.Gm.Rules.Windows;
        // The bar's half width stands for NotBadMs, the widest window, so a window of t ms reaches
        // halfWidth * t / NotBadMs to either side of the centre.
        Assert.Equal(2 * bar.halfWidth * w.GoodMs / w.NotBadMs, bar.goodBand!.RectTransform.SizeDelta.X, 1);

        // 100 ms early (a good at the chart's speed), then a perfect right on time.
        duel.NoteAt(Lane, 0.100f * 768);
        duel.PressLane(Lane);
        duel.ReleaseLane(Lane);
        duel.NoteAt(Lane, 0);
        duel.PressLane(Lane);
        duel.ReleaseLane(Lane);
        var shown = bar.ticks.Where(t => t.GameObject.ActiveSelf).ToList();
        Assert.Equal(2, shown.Count);
        Assert.Equal(bar.XOf(-100), shown[0].RectTransform.AnchoredPosition.X, 1);
        Assert.True(shown[0].RectTransform.AnchoredPosition.X < -bar.halfWidth * w.PerfectMs / w.NotBadMs);
        // Alpha is levelled on both sides because fading changes it; only the hue is compared.
        Assert.Equal(Halcyon.UI.ResultsPanel.GoodColour.WithAlpha(1), shown[0].Color.WithAlpha(1));
        Assert.Equal(0, shown[1].RectTransform.AnchoredPosition.X, 1);

        duel.RunRealTime(HitErrorBar.FadeSeconds / 2);
        // Half-way through the fade the alpha should be near 0.5; the range leaves room for frame
        // timing.
        Assert.InRange(shown[0].Color.A, 0.3f, 0.7f);
        duel.RunRealTime(HitErrorBar.FadeSeconds / 2 + 0.1);
        Assert.DoesNotContain(bar.ticks, t => t.GameObject.ActiveSelf);
        duel.AssertNoErrors();
    }

    /// <summary>
    /// No setting is touched here, so this also holds the bar to being off by default.
    /// </summary>
    [Fact]
    public void Without_the_setting_the_bar_stays_hidden_and_takes_no_tick()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        duel.Play();
        duel.SeekTo(6);
        duel.NoteAt(Lane, 0);
        duel.PressLane(Lane);
        Assert.False(Bar.shown!.ActiveSelf);
        Assert.DoesNotContain(Bar.ticks, t => t.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The number is the word's height above the button's centre in units; NaN marks the case where
    /// no word is expected.
    /// </summary>
    [Theory]
    [InlineData(JudgementPlace.AboveLanes, 150f)]
    [InlineData(JudgementPlace.AtLine, 0f)]
    [InlineData(JudgementPlace.Off, float.NaN)]
    public void The_judgement_words_stand_where_the_player_puts_them(JudgementPlace place, float above)
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        Settings.JudgementPlace = place;
        duel.Play();
        duel.SeekTo(6);
        var template = GameplayTemplates.Judgements[(int)Judgement.Perfect]!.GameObject;
        // Taken before the press: a word that is shown would come out of this pool, so an
        // unchanged count means none was.
        int pooled = SimplePool.GetStackCount(template);
        duel.NoteAt(Lane, 0);
        duel.PressLane(Lane);
        var words = World.FindLive<PrefabStorage>()!.Transform;
        // The newest word is expected as the last child of the storage.
        var word = words.GetChild(words.ChildCount - 1);
        if (float.IsNaN(above))
        {
            Assert.Equal(pooled, SimplePool.GetStackCount(template));
            // Hiding the word must not cost the hit its points.
            Assert.Equal(600, duel.Gm.score);
            return;
        }
        Assert.Equal(duel.Button(Lane).Transform.Position.Y + above, word.Position.Y, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hit_sound_ticks_on_the_effects_channel_at_every_hit_when_asked_for(bool on)
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(false, (60000, 0, 0))), musicSeconds: 70);
        Settings.HitSound = on;
        duel.Play();
        duel.SeekTo(6);
        var effects = SoundManager.Instance!.fxSound!;
        var hit = SoundManager.Instance.soundData!.AudioHit!;
        // The test compares the count before and after, so it does not depend on what was already
        // sounding.
        int before = Playing(effects, hit);
        duel.NoteAt(Lane, 0);
        duel.PressLane(Lane);
        duel.ReleaseLane(Lane);
        duel.TapLane(2); // a press at nothing is no hit
        duel.Step();
        Assert.Equal(before + (on ? 1 : 0), Playing(effects, hit));
    }

    private static int Playing(Engine.Audio.AudioSource source, Engine.Audio.AudioClip clip) => source.OneShotsPlaying(clip);
}
