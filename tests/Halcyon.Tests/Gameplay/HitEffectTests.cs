/*
 * Measures hit bursts and judgement words frame by frame while they animate, since their size and
 * place change over their life. Each test spawns the effect directly on a lane's button, steps the
 * game and keeps the extreme values seen, then compares those with the lane's width or the
 * button's height. The chart's one note comes at 20 s of music, long after the measuring is over.
 */
using Engine.Core;
using Halcyon.Scenes;
using Halcyon.Utils;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Gameplay;

/// <summary>Hit effects light their own lane and never hide a note.</summary>
public sealed class HitEffectTests
{
    [Fact]
    public void Bursts_stay_inside_their_lane_under_the_notes_however_often_they_are_reused()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (20000, 0, 0))), musicSeconds: 30);
        duel.Play();
        duel.SeekTo(1);
        var button = duel.Button(0);
        var layer = button.effectLayer!;
        var notes = duel.Spawner.PlayerNoteContainer!;
        // Siblings are drawn in index order, so the lower index puts the bursts beneath the notes.
        Assert.True(layer.GetSiblingIndex() < notes.GetSiblingIndex(), "the bursts are drawn over the notes");

        float widest = 0;
        // A new burst every 24 frames, thirty times over, makes earlier effects come round again,
        // so a size or position left over from a previous use would be caught.
        for (int hit = 0; hit < 30; hit++)
        {
            button.SpawnFxHited(1f);
            for (int frame = 0; frame < 24; frame++)
            {
                duel.Step();
                for (int i = 0; i < layer.ChildCount; i++)
                {
                    var burst = layer.GetChild(i);
                    // Inactive children are not on screen and others may not be bursts; neither
                    // may count towards the width.
                    if (!burst.GameObject.ActiveSelf || burst.GameObject.GetComponent<ParticleEffect>() == null) continue;
                    var rt = (RectTransform)burst;
                    widest = MathF.Max(widest, rt.SizeDelta.X * burst.LocalScale.X);
                    Assert.Equal(button.Transform.Position.X, burst.Position.X, 1);
                }
            }
        }
        // The lower bound matters too: with no burst found, widest would stay 0 and an upper bound
        // alone would pass.
        Assert.InRange(widest, Lanes.LaneWidth / 2, GameplayTemplates.BurstPeakWidth + 0.5f);
        // The sparks' farthest sideways reach stays inside the lane too.
        Assert.True(GameplayTemplates.SparkSideSpeed * GameplayTemplates.SparkLife + GameplayTemplates.SparkSize / 2 < Lanes.LaneWidth / 2);
        duel.AssertNoErrors();
    }

    [Fact]
    public void Judgement_words_fit_inside_their_lane_above_the_button()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (20000, 0, 0))), musicSeconds: 30);
        duel.Play();
        duel.SeekTo(1);
        // The outermost lanes.
        foreach (var lane in new[] { 0, 3 })
        {
            var button = duel.Button(lane);
            button.SpawnFxGlorify(0);
            float widest = 0, lowest = float.MaxValue;
            AnimationEffect? word = null;
            for (int frame = 0; frame < 30; frame++)
            {
                duel.Step();
                // The word is looked up until one is active and then kept, so the later frames
                // follow the same object through its animation.
                word ??= World.LiveComponents<AnimationEffect>().FirstOrDefault(w => w.GameObject.ActiveSelf);
                if (word == null || !word.GameObject.ActiveSelf) continue;
                var rt = word.RectTransform;
                widest = MathF.Max(widest, rt.SizeDelta.X * rt.LocalScale.X);
                // The word's lower edge: its centre less half its height as scaled in this frame.
                lowest = MathF.Min(lowest, word.Transform.Position.Y - rt.SizeDelta.Y * rt.LocalScale.Y / 2);
                Assert.Equal(button.Transform.Position.X, word.Transform.Position.X, 1);
            }
            Assert.InRange(widest, 1, Lanes.LaneWidth - 10);
            Assert.True(lowest > button.Transform.Position.Y, "the word covers its button");
            // Gives this lane's word time to go, because the search above takes the first active
            // word whatever lane it belongs to.
            duel.Step(10);
        }
    }
}
