using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioGroupTests
{
    [Fact]
    public void A_group_scales_its_sources_and_their_one_shots_on_top_of_their_own_volume()
    {
        using var rig = new MixerRig();
        var music = new AudioGroup("music");
        var inGroup = rig.Source(Signals.Constant(20000, 0.5f));
        inGroup.volume = 0.5f;
        inGroup.outputAudioMixerGroup = music;
        rig.Frame(100, inGroup.Play);
        rig.Frame(1000, () => music.Volume = 0.5f);
        rig.Frame(1000, () => { music.Mute = true; inGroup.PlayOneShot(Signals.Constant(2000, 0.5f)); });
        rig.Frame(1000, () => music.Mute = false);
        rig.Frame(1000);

        var left = rig.Output.Left;
        Assert.Equal(0.25f, left[50], 5);           // own volume only
        Assert.Equal(0.125f, left[900], 5);         // × the group's half
        Assert.Equal(0f, left[1900], 5);            // muted, one-shot too
        Assert.Equal(0.125f + 0.125f, left[2900], 5); // the mute lifted: the group's volume was kept
        Assert.Equal(0.125f, left[3900], 5);
        Assert.Equal(0.5f, music.Volume);
    }

    [Fact]
    public void A_source_leaving_its_group_plays_at_its_own_volume_and_a_disposed_one_is_forgotten()
    {
        using var rig = new MixerRig();
        var group = new AudioGroup("fx") { Volume = 0.25f };
        var source = rig.Source(Signals.Constant(20000, 1f));
        source.outputAudioMixerGroup = group;
        rig.Frame(500, source.Play);
        rig.Frame(500, () => source.outputAudioMixerGroup = null);
        rig.Frame(500, source.Dispose);
        // A change of the group after the source is gone touches nothing.
        rig.Frame(100, () => group.Volume = 1f);

        var left = rig.Output.Left;
        // Clips hold 16-bit samples, so a level is exact to one step of 2^-15.
        Assert.Equal(0.25f, left[250], 4);
        Assert.Equal(1f, left[900], 4);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_outside_0_to_1_are_held_to_it(float asked, float kept)
    {
        var group = new AudioGroup("g") { Volume = asked };
        Assert.Equal(kept, group.Volume);
    }
}
