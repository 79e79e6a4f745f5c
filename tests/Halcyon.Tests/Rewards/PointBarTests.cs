/*
 * Builds a UIPointBar from bare objects and checks its fill, its stars and their sounds against
 * the clock. Init, the helper, notes the game time just before it starts the bar, and the replaced
 * playStarSound stores each sound's time relative to that. Steps are frames of a sixtieth of a
 * second, so Step(60) is one second. The bar holds still for 0.6 s and then fills at one bar a
 * second, and the expected times and fills all follow from that.
 */
using Engine.Core;
using Engine.UI;
using Halcyon.Database;
using Halcyon.Tests.Core;

namespace Halcyon.Tests.Rewards;

public sealed class PointBarTests : WorldTest
{
    private readonly UIPointBar bar;
    private readonly List<double> sounds = new();
    /// <summary>
    /// Game time at the latest Init; the times in sounds are measured from here.
    /// </summary>
    private double initAt;

    public PointBarTests()
    {
        var root = new GameObject("PointBar", rect: true);
        bar = root.AddComponent<UIPointBar>();
        bar.pointBar = new GameObject("Fill", rect: true, parent: root.Transform).AddComponent<Image>();
        bar.textPoint = new GameObject("Score", rect: true, parent: root.Transform).AddComponent<Label>();
        bar.textPointTransform = bar.textPoint.RectTransform;
        for (int k = 0; k < 3; k++)
        {
            // The placeholder has to be the slot's first child, because Placeholder(k) finds it
            // with GetChild(0).
            var slot = new GameObject("Star" + k, rect: true, parent: root.Transform);
            new GameObject("Placeholder", rect: true, parent: slot.Transform);
            var lit = new GameObject("Lit", rect: true, parent: slot.Transform).AddComponent<Image>();
            // Stars start dark, so a lit one can only be the bar's doing.
            lit.GameObject.SetActive(false);
            bar.starTransform.Add(slot.RectTransform);
            bar.starImage.Add(lit);
        }
        bar.playStarSound = () => sounds.Add(Time.GameTime - initAt);
    }

    private void Init(float point, float max, Difficult diff)
    {
        // Runs a frame before the start time is taken, so that the bar and its parts have been
        // through one update before Init.
        Step();
        initAt = Time.GameTime;
        bar.Init(point, max, diff);
    }

    private bool Lit(int k) => bar.starImage[k].GameObject.ActiveSelf;
    private bool Placeholder(int k) => bar.starTransform[k].GetChild(0).GameObject.ActiveSelf;

    /// <summary>
    /// A threshold is reached when the share equals it: 250 of 1000 lights EASY's 0.25 star, 249
    /// does not, and 940 misses HARD's 0.95. A score of 1200 fills the bar only to 1, yet the text
    /// still reads 1200.
    /// </summary>
    [Theory]
    [InlineData(Difficult.EASY, 250, 1000, new[] { 0.25 })]
    [InlineData(Difficult.EASY, 249, 1000, new double[0])]
    [InlineData(Difficult.HARD, 940, 1000, new[] { 0.55, 0.75 })]
    [InlineData(Difficult.HARD, 950, 1000, new[] { 0.55, 0.75, 0.95 })]
    [InlineData(Difficult.NORMAL, 1200, 1000, new[] { 0.35, 0.65, 0.85 })]
    public void Each_star_lights_with_its_sound_when_the_fill_reaches_its_threshold(Difficult diff, float point, float max, double[] thresholds)
    {
        Init(point, max, diff);
        // The number of stars is known at once from the score, before the fill has moved.
        Assert.Equal(thresholds.Length, bar.GetStarReached());
        // Three seconds cover the longest case, 0.6 s of wait and 1 s for a full bar.
        Step(60 * 3);
        Assert.True(bar.IsFilled);
        // 0.6 s of wait, then one bar a second; a sound within the frame the fill passes its threshold.
        Assert.Equal(thresholds.Length, sounds.Count);
        // For the 0.25 star the sound is due at 0.6 + 0.25 = 0.85 s, with one frame of slack
        // before and two after.
        for (int i = 0; i < thresholds.Length; i++)
            Assert.InRange(sounds[i], 0.6 + thresholds[i] - 1.0 / 60, 0.6 + thresholds[i] + 2.0 / 60);
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(k < thresholds.Length, Lit(k));
            Assert.Equal(k >= thresholds.Length, Placeholder(k));
        }
        Assert.Equal(Math.Min(point / max, 1f), bar.pointBar!.FillAmount, 5);
        Assert.Equal(string.Format("{0}", point), bar.textPoint!.Text);
    }

    [Fact]
    public void The_bar_waits_empty_for_0_6_s_and_then_fills_a_bar_a_second()
    {
        Init(600, 1000, Difficult.EASY);
        // Thirty frames are 0.5 s, still inside the wait.
        Step(30);
        Assert.Equal(0f, bar.pointBar!.FillAmount);
        Assert.Equal(bar.barOffset, bar.textPointTransform!.AnchoredPosition.X);
        // 54 frames in all make 0.9 s; less the 0.6 s of wait, the fill should be near 0.3.
        Step(6 + 18);
        Assert.InRange(bar.pointBar.FillAmount, 0.28f, 0.32f);
        Assert.Equal(bar.pointBar.FillAmount * bar.barLength + bar.barOffset, bar.textPointTransform.AnchoredPosition.X, 3);
        // Another second would take the fill to 1.3 if nothing stopped it; it must rest at the
        // score's share, 0.6.
        Step(60);
        Assert.Equal(0.6f, bar.pointBar.FillAmount, 5);
    }

    [Fact]
    public void Star_slots_stand_over_their_thresholds()
    {
        Init(0, 1000, Difficult.NORMAL);
        var xs = bar.starTransform.Select(s => s.AnchoredPosition.X).ToArray();
        // Slots use the same line as the score text, share × length + offset: NORMAL's first star
        // stands at 0.35 × 668 + 8 = 241.8.
        Assert.Equal(new[] { 0.35f * 668 + 8, 0.65f * 668 + 8, 0.85f * 668 + 8 }, xs);
    }

    [Fact]
    public void A_song_without_player_notes_shows_an_empty_bar_and_no_star()
    {
        // Zero of zero is NaN in floating point, which would spoil the fill and each comparison
        // with it, so a maximum of 0 has to count as an empty share.
        Init(0, 0, Difficult.EASY);
        Step(120);
        Assert.Equal(0, bar.GetStarReached());
        Assert.Empty(sounds);
        Assert.True(bar.IsFilled);
        Assert.Equal(0f, bar.pointBar!.FillAmount);
    }

    [Fact]
    public void Disabling_hides_the_stars_for_the_next_showing()
    {
        Init(1000, 1000, Difficult.EASY);
        Step(120);
        Assert.True(Lit(2));
        // Deactivating the object is what resets the stars; no Init runs before the loop below
        // checks them.
        bar.GameObject.SetActive(false);
        for (int k = 0; k < 3; k++)
        {
            Assert.False(Lit(k));
            Assert.True(Placeholder(k));
        }
        bar.GameObject.SetActive(true);
        // 300 of 1000 passes only EASY's first threshold, so a star left over from the full bar
        // would show here.
        Init(300, 1000, Difficult.EASY);
        Step(120);
        Assert.Equal(new[] { true, false, false }, Enumerable.Range(0, 3).Select(Lit));
    }
}
