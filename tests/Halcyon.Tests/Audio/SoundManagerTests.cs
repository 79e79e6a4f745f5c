/*
 * Tests the sound manager's music fades, mute setting, count-in voices and handling of unsupported
 * values. The constructor builds a small world: a stepped mixer, player data over an in-memory
 * store, a handful of generated tones and the manager itself. Tests that need the player's
 * settings call InitPlayerSoundData first, then play or stop sounds and step frames until a fade
 * should be under way or over. Results are read from the music source, the mixer's bass meter or
 * the list of logged errors.
 */
using Halcyon.Tests.Support;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon;
using Halcyon.Tests.Core;
using Halcyon.Tovo;

namespace Halcyon.Tests.Audio;

public sealed class SoundManagerTests : WorldTest
{
    private readonly AudioMixer mixer = new(new SteppedAudioOutput());
    /// <summary>
    /// Stands behind the player data, so a test can write a setting directly before the manager
    /// reads it.
    /// </summary>
    private readonly MemoryKeyValueStore store = new();
    private readonly SoundManager sound;
    /// <summary>
    /// Error texts in the order they were logged; filled by the listener below.
    /// </summary>
    private readonly List<string> errors = new();
    private readonly IDisposable listening;

    /// <summary>A second of a low hum, which the mixer's bass meter hears.</summary>
    private static AudioClip Tone(string name) =>
        new(name, Enumerable.Range(0, 44100).Select(i => 0.5f * MathF.Sin(i * 2 * MathF.PI * 60 / 44100)).ToArray(), 44100, 1);

    public SoundManagerTests()
    {
        Loop.Add(AudioSystem.Install(mixer));
        var data = new GameObject("player data").AddComponent<PlayerDataManager>();
        data.Configure(store, () => new Dictionary<string, Database.SongData>(), () => 3);
        // Clears a manager left by an earlier test before this test's own is created.
        SoundManager.Instance = null;
        var go = new GameObject("sound");
        var clips = go.AddComponent<SoundData>();
        // Only these four clips are given. AudioThree is the one count-in voice among them, which
        // is why the count-in test uses 3 for its audible case.
        clips.AudioClickButton = Tone("click");
        clips.AudiosLobby = new[] { Tone("lobby") };
        clips.AudioLoseBG = Tone("lose");
        clips.AudioThree = Tone("three");
        sound = go.AddComponent<SoundManager>();
        sound.soundData = clips;
        // Attached last, so errors logged during the setup above are not counted against a test.
        listening = OwnLog.Listen((level, text) => { if (level == LogLevel.Error) errors.Add(text); });
    }

    public override void Dispose()
    {
        // The log listener outlives the world unless it is removed, and would go on collecting
        // other tests' errors.
        listening.Dispose();
        base.Dispose();
        AudioSystem.Clear();
        mixer.Dispose();
    }

    /// <summary>
    /// Rounded, not truncated, because a product such as 1.1 * 60 need not be exactly 66 in
    /// floating point.
    /// </summary>
    private void Seconds(double s) => Step((int)Math.Round(s * 60));

    [Fact]
    public void With_music_off_a_lobby_track_starts_and_stays_silent()
    {
        // Written before InitPlayerSoundData so that the setting is in the store when the manager
        // takes it up.
        store.SetInt("MusicSetting", 0);
        sound.InitPlayerSoundData();
        sound.PlayFxSound(SoundManager.GameSound.Lobby);
        Seconds(1.5);
        // Playing but silent: the track runs on, at volume zero and muted, even 1.5 s in, when a
        // fade-in would be complete.
        Assert.True(sound.bgMusic!.isPlaying);
        Assert.Equal(0f, sound.bgMusic.volume);
        Assert.True(sound.bgMusic.mute);
    }

    [Fact]
    public void A_new_track_during_the_lobby_fade_out_fades_in_and_is_not_stopped_by_the_old_fade()
    {
        sound.InitPlayerSoundData();
        sound.PlayFxSound(SoundManager.GameSound.Lobby);
        Seconds(1.2);
        Assert.Equal(1f, sound.bgMusic!.volume, 3);
        sound.StopSound(SoundManager.GameSound.Lobby);
        // Halfway through the one-second fade-out, so the old fade is still running when the next
        // track starts.
        Seconds(0.5);
        sound.PlayFxSound(SoundManager.GameSound.Lose);
        Assert.Equal(0f, sound.bgMusic.volume);
        // The old fade would have ended 0.5 s into this stretch. If it were still alive, it would
        // stop the source or pull the new track's volume down.
        Seconds(1.5);
        Assert.Same(sound.soundData!.AudioLoseBG, sound.bgMusic.clip);
        Assert.True(sound.bgMusic.isPlaying);
        Assert.Equal(1f, sound.bgMusic.volume, 3);
    }

    [Fact]
    public void The_lobby_fade_out_stops_the_music_after_a_second()
    {
        sound.InitPlayerSoundData();
        sound.PlayFxSound(SoundManager.GameSound.Lobby);
        Seconds(1.2);
        sound.StopSound(SoundManager.GameSound.Lobby);
        // Just over the one-second fade, leaving six frames of slack.
        Seconds(1.1);
        Assert.False(sound.bgMusic!.isPlaying);
    }

    /// <summary>
    /// Undefined numbers cast to a known enum are errors, while null and defined values are quiet.
    /// StopSound differs here: it reports null as an error.
    /// </summary>
    public static TheoryData<Enum?, bool> PlayCases => new()
    {
        { LevelResult.Win, false },
        { (SoundManager.GameSound)9, true },
        { (LevelResult)7, true },
        { null, false },
        { TypeSoundIngame.PICK_COIN, false },
    };

    [Theory]
    [MemberData(nameof(PlayCases))]
    public void Play_values_that_are_out_of_range_are_errors_and_the_rest_are_quiet(Enum? value, bool error)
    {
        sound.PlayFxSound(value);
        Assert.Equal(error, errors.Count == 1);
    }

    /// <summary>
    /// The nearest values outside the range on either side.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void Count_in_voices_outside_three_to_zero_play_nothing(int i)
    {
        sound.InitPlayerSoundData();
        sound.PlaySoundReady(i);
        Step(10);
        Assert.Equal(0f, mixer.SpectrumValue);
        // The control: the same setup with a valid index is heard, so the silence above came from
        // the index and not from a dead mixer.
        sound.PlaySoundReady(3);
        Step(10);
        Assert.True(mixer.SpectrumValue > 0.05f, $"heard {mixer.SpectrumValue}");
    }

    [Fact]
    public void Stopping_an_unsupported_value_is_an_error_naming_it()
    {
        sound.StopSound(null);
        sound.StopSound(DayOfWeek.Monday);
        // Compares the whole list, so each call must log exactly one error, in call order.
        Assert.Equal(new[] { "null is not supported", "Monday is not supported" }, errors);
    }
}
