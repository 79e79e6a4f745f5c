/*
 * Checks the shake that a vibration gives an on-screen element, in a test world advanced frame by
 * frame with Step. The constructor sets up the player data on an in-memory store, which the tests
 * use to switch the setting, and places a button to shake. Vibrate moves the button at once, later
 * steps move it further, and Run reports how far it strayed before the tests check that it is back
 * at Home.
 */
using System.Numerics;
using Engine.Core;
using Engine.Storage;
using Engine.Tweening;
using Halcyon.Tests.Core;
using Halcyon.Tovo;
using Halcyon.Utils;

namespace Halcyon.Tests.Catalogue;

public sealed class VibrationTests : WorldTest
{
    /// <summary>
    /// Away from the origin, so an element reset to zero would not pass as having come home.
    /// </summary>
    private static readonly Vector3 Home = new(40, -12, 3);
    private readonly MemoryKeyValueStore store = new();
    private readonly Component button;

    public VibrationTests()
    {
        new GameObject("PlayerDataManager").AddComponent<PlayerDataManager>()
            .Configure(store, () => new Dictionary<string, Database.SongData>(), () => 3);
        button = new GameObject("LaneButton").AddComponent<LaneButton>();
        button.Transform.LocalPosition = Home;
        // The count is static and would otherwise carry over from the test before.
        Vibration.ResetCount();
    }

    /// <summary>Steps frames and returns the farthest the button strayed from home.</summary>
    private float Run(int frames)
    {
        float farthest = 0;
        for (int i = 0; i < frames; i++)
        {
            Step();
            farthest = MathF.Max(farthest, Vector3.Distance(Home, button.Transform.LocalPosition));
        }
        return farthest;
    }

    /// <summary>
    /// Only 1 is used as the on value; 0 and 2 both have to count as off.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void With_the_setting_off_nothing_vibrates(int setting)
    {
        store.SetInt("Vibration_Setting", setting);
        Vibration.Vibrate(55, button);
        Assert.Equal(Home, button.Transform.LocalPosition);
        Assert.Equal(0f, Run(10));
        Assert.Equal(0, Vibration.Count);
    }

    /// <summary>
    /// Nothing is stored here, so this also shows that the setting is on by default. The button is
    /// already displaced by the full distance when Vibrate returns, before any frame.
    /// </summary>
    [Fact]
    public void With_the_setting_on_the_element_shakes_and_comes_exactly_home()
    {
        Vibration.Vibrate(55, button);
        Assert.Equal(1, Vibration.Count);
        Assert.Equal(Vibration.ShakeDistance, Vector3.Distance(Home, button.Transform.LocalPosition), 3);
        Assert.InRange(Run(10), 0.01f, Vibration.ShakeDistance);
        Assert.Equal(Home, button.Transform.LocalPosition);
    }

    /// <summary>
    /// The later calls come while the button is displaced. If they took its current position as
    /// home, it would end up slightly off.
    /// </summary>
    [Fact]
    public void A_vibration_that_starts_mid_shake_still_brings_the_element_exactly_home()
    {
        store.SetInt("Vibration_Setting", 1);
        Vibration.Vibrate(55, button);
        Run(1);
        Vibration.Vibrate(40, button);
        Run(1);
        Vibration.Vibrate(40, button);
        Assert.True(Run(10) > 0);
        Assert.Equal(Home, button.Transform.LocalPosition);
        Assert.Equal(3, Vibration.Count);
    }

    /// <summary>
    /// Scale grows linearly from 1 to 2 in one second, so the range around 1.2 fits twelve frames
    /// at sixty a second. It would fall short if the shake stopped or restarted the animation.
    /// </summary>
    [Fact]
    public void A_shake_leaves_the_elements_other_animations_running()
    {
        var grow = Tween.To(button.Transform, TweenProperty.Scale, new Vector3(2, 2, 2), 1f).SetEase(Ease.Linear);
        Run(6);
        Vibration.Vibrate(55, button);
        Run(6);
        Assert.True(grow.IsPlaying);
        Assert.InRange(button.Transform.LocalScale.X, 1.15f, 1.25f);
        Assert.Equal(Home, button.Transform.LocalPosition);
    }

    /// <summary>
    /// Both calls must return without throwing, with nothing left to move, and still raise the
    /// count.
    /// </summary>
    [Fact]
    public void Without_an_element_or_after_it_is_destroyed_a_vibration_is_only_counted()
    {
        Vibration.Vibrate(55);
        GameObject.DestroyImmediate(button.GameObject);
        Vibration.Vibrate(55, button);
        Assert.Equal(2, Vibration.Count);
    }

    private sealed class LaneButton : Component { }
}
