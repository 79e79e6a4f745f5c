/*
 * Checks that audio data is released when its music is no longer needed and loaded again when it
 * is. The song test goes through SongAudioReadiness alone and compares the load states of two
 * songs' clips. The menu test boots the whole game, since there the release follows a fade that
 * only advances with game frames. Loading takes real time, so the tests wait on the clips'
 * completion with a generous limit.
 */
using Engine.Audio;
using Halcyon.Database;
using Halcyon.Tests.Support;
using Halcyon.Tovo;

namespace Halcyon.Tests.Audio;

/// <summary>Music that is not heard is not held: a song's two tracks take 45 MB, the menu music 7.</summary>
public sealed class HeldAudioTests
{
    /// <summary>
    /// An upper limit in real time, reached only when something hangs; a normal run goes on as soon
    /// as the load completes.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Every call makes new clips, so two songs share no audio and their states can change
    /// independently. The data is short to keep rendering quick.
    /// </summary>
    private static SongData Song(string id) => new()
    {
        song = id,
        clipSong = AudioClip.FromRenderer(id + " (instrumental)", () => new PcmAudio(new float[4410], AudioMixer.SampleRate, 1), 0.1f),
        clipVoice = AudioClip.FromRenderer(id + " (vocals)", () => new PcmAudio(new float[4410], AudioMixer.SampleRate, 1), 0.1f),
    };

    private static void LoadFully(SongData song)
    {
        var readiness = SongAudioReadiness.Begin(song);
        // Wait returns false on a timeout, so a stuck load fails here instead of blocking the run.
        // Completion alone is not enough, hence the check of IsReady after it.
        Assert.True(readiness.Completion.Wait(Generous));
        Assert.True(readiness.IsReady);
    }

    /// <summary>Waits (real time, generously: the menu music may be rendering) until the clip's worker is done with it.</summary>
    private static bool Loaded(AudioClip clip) =>
        SpinWait.SpinUntil(() => clip.LoadCompletion.IsCompleted, Generous) && clip.LoadState == AudioLoadState.Loaded;

    /// <summary>
    /// Instrumental first, vocals second, the order the expected arrays use.
    /// </summary>
    private static AudioLoadState[] States(SongData song) => [song.clipSong!.LoadState, song.clipVoice!.LoadState];

    [Fact]
    public void A_song_begun_puts_away_the_tracks_of_the_one_before_and_a_song_begun_again_loads_them_again()
    {
        SongData first = Song("first"), second = Song("second");
        LoadFully(first);
        LoadFully(first); // the same song again keeps its tracks
        Assert.Equal([AudioLoadState.Loaded, AudioLoadState.Loaded], States(first));

        // Begin is not told about the first song; it has to remember which one it loaded last. Its
        // tracks must be gone by the time the second is ready.
        LoadFully(second);
        Assert.Equal([AudioLoadState.Unloaded, AudioLoadState.Unloaded], States(first));
        Assert.Equal([AudioLoadState.Loaded, AudioLoadState.Loaded], States(second));

        // Going back proves that an unloaded clip can be rendered again, and that the release
        // works in both directions.
        LoadFully(first);
        Assert.Equal([AudioLoadState.Loaded, AudioLoadState.Loaded], States(first));
        Assert.Equal([AudioLoadState.Unloaded, AudioLoadState.Unloaded], States(second));
    }

    [Fact]
    public void The_menu_music_is_put_away_once_it_has_faded_out_and_comes_back_with_the_lobby()
    {
        using var game = GameHarness.Start();
        // The lobby starts its music itself.
        Assert.True(game.RunUntil(() => GameServices.Boot.LoadingFaded != null, 12));
        var music = (ILobbyMusic)SoundManager.Instance!;
        var source = SoundManager.Instance!.bgMusic!;
        var clip = source.clip!;
        // The clip must be in before the lobby is stopped, or the later Unloaded state could
        // simply mean that it had never loaded.
        Assert.True(Loaded(clip));

        music.StopLobby();
        game.RunFor(0.5);
        Assert.Equal(AudioLoadState.Loaded, clip.LoadState); // still fading out
        // 1.5 s after the stop in all, past the end of the fade. Releasing the data earlier would
        // cut off sound that is still audible.
        game.RunFor(1);
        Assert.False(source.isPlaying);
        Assert.Equal(AudioLoadState.Unloaded, clip.LoadState);

        music.PlayLobby();
        // Taken from the source again, because the restarted lobby need not use the same clip
        // object as before.
        var again = source.clip!;
        Assert.True(Loaded(again));
        // Playback is checked a frame after the data is in, so the game has had an update in which
        // to act on it.
        game.Step();
        Assert.True(source.isPlaying);
    }
}
