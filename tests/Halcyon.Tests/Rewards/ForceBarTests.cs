/*
 * Builds a ForceBar by hand, with a needle, eight labels and a swing animation, and checks how the
 * needle's angle becomes a multiplier. The constructor wires the parts that a scene would supply,
 * and WorldTest's Step moves the frames on. Tests of a fixed angle pause the swing first and then
 * turn the needle themselves; the last test lets it swing and stops it through StopRunning.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halcyon.Tests.Core;
using Halcyon.UI;

namespace Halcyon.Tests.Rewards;

public sealed class ForceBarTests : WorldTest
{
    private readonly ForceBar force;

    public ForceBarTests()
    {
        var dial = new GameObject("ForceBar", rect: true);
        var needle = new GameObject("Needle", rect: true, parent: dial.Transform);
        force = dial.AddComponent<ForceBar>();
        force.handle = needle.RectTransform;
        for (int i = 0; i < 8; i++)
            force.textValues.Add(new GameObject("Value" + i, rect: true, parent: dial.Transform).AddComponent<Label>());
        force.handleAnimation = needle.AddComponent<NeedleSwing>();
    }

    private void Needle(float degrees) => force.handle!.LocalEulerAngles = new Vector3(0, 0, degrees);

    /// <summary>
    /// Eight sectors of 45 degrees carry 3, 4, 2, 5 twice over, and a sector's lower edge belongs
    /// to it: 44.9 gives 3, 45 gives 4. Angles outside one turn wrap first, so -10 reads as 350
    /// (sector 7, value 5) and 725 as 5 (sector 0, value 3).
    /// </summary>
    [Theory]
    [InlineData(0f, 3)] [InlineData(44.9f, 3)] [InlineData(45f, 4)] [InlineData(100f, 2)] [InlineData(135f, 5)]
    [InlineData(200f, 3)] [InlineData(250f, 4)] [InlineData(300f, 2)] [InlineData(359.9f, 5)]
    [InlineData(360f, 3)] [InlineData(-10f, 5)] [InlineData(-100f, 4)] [InlineData(725f, 3)]
    public void The_sector_under_the_needle_picks_the_multiplier(float degrees, int multiplier)
    {
        // A running swing would turn the needle away from the angle under test.
        force.handleAnimation!.Pause();
        Needle(degrees);
        Assert.Equal(multiplier, force.GetValue());
    }

    [Fact]
    public void The_labels_read_the_values_and_the_one_under_the_needle_is_lit()
    {
        force.handleAnimation!.Pause();
        // Labels run against the angle: 150 degrees lies in sector 3 (135 to 180), which is label
        // 7 - 3 = 4, reading ×5.
        Needle(150f);
        Step();
        Assert.Equal(new[] { "×5", "×2", "×4", "×3", "×5", "×2", "×4", "×3" }, force.textValues.Select(l => l.Text));
        Assert.Equal(4, force.GetValueIndex());
        for (int i = 0; i < 8; i++)
            Assert.Equal(i == 4 ? force.colorEnable : Engine.Rendering.Color.White, force.textValues[i].Color);
    }

    [Fact]
    public void The_needle_swings_until_stopped_and_then_holds_its_value()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            Step();
            seen.Add(force.GetValueIndex());
        }
        // The swing has to cross all eight sectors within the 200 steps, so no multiplier is out
        // of the player's reach.
        Assert.Equal(8, seen.Count);
        force.StopRunning();
        int held = force.GetValue();
        float angle = force.handle!.LocalEulerAngles.Z;
        Step(60);
        Assert.Equal(angle, force.handle.LocalEulerAngles.Z);
        Assert.Equal(held, force.GetValue());
    }
}
