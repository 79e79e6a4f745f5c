using System.Collections;
using Engine.Audio;
using Halcyon.Database;
using Halcyon.UI;

namespace Halcyon.Tovo;

/// <summary>
/// Whether a song's tracks are ready to sound: asks for both clips' audio at once and reports how far
/// they have come, when they are done, and why a song cannot be played (its audio cannot be rendered
/// or decoded). The play flow waits on it behind the loading cover; the duel's count-in waits on it too,
/// so a song never starts silent. Main thread, except <see cref="Completion"/>.
/// </summary>
public sealed class SongAudioReadiness
{
    private sealed class WorldState
    {
        public AudioClip[] held = [];
        /// <summary>The tracks of the last practice run, kept for its loops and retries.</summary>
        public (string key, AudioClip? instrumental, AudioClip? vocals) practice;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    private readonly AudioClip[] clips;

    private SongAudioReadiness(string songId, AudioClip[] clips, AudioClip? instrumental, AudioClip? vocals)
    {
        SongId = songId;
        this.clips = clips;
        Instrumental = instrumental;
        Vocals = vocals;
    }

    /// <summary>The tracks to play: the song's own, or made for a practice run.</summary>
    public AudioClip? Instrumental { get; }
    public AudioClip? Vocals { get; }

    // The tracks of the song begun last. A song's two tracks take 45 MB: the songs played before the one
    // begun now let theirs go (they are read again, from the cache, when played again).
    private static AudioClip[] held { get => W.held; set => W.held = value; }

    /// <summary>
    /// Starts loading the song's instrumental and vocals (whichever it has) and returns at once. The tracks
    /// of the song begun before, which has ended, are put away.
    /// </summary>
    public static SongAudioReadiness Begin(SongData song) => Begin(song, PlayMode.Normal);

    /// <summary>
    /// As <see cref="Begin(SongData)"/>, for a play whose music may be changed: a practice run at another rate
    /// or from a later point gets tracks of its own, made from the song's once these are in (on a worker, with
    /// the progress counted); a run like the last one takes its tracks again.
    /// </summary>
    public static SongAudioReadiness Begin(SongData song, PlayMode play)
    {
        var list = new List<AudioClip>(4);
        if (song.clipSong != null) list.Add(song.clipSong);
        if (song.clipVoice != null && song.clipVoice != song.clipSong) list.Add(song.clipVoice);
        AudioClip? instrumental = song.clipSong, vocals = song.clipVoice;
        var waitFor = list;
        if (play.ChangesMusic)
        {
            (instrumental, vocals) = PracticeTracks(song, play);
            waitFor = new List<AudioClip>(2);
            if (instrumental != null) waitFor.Add(instrumental);
            if (vocals != null && vocals != instrumental) waitFor.Add(vocals);
            list.AddRange(waitFor);
        }
        foreach (var old in held)
            if (!list.Contains(old)) old.UnloadAudioData();
        held = list.ToArray();
        var r = new SongAudioReadiness(song.song, waitFor.ToArray(), instrumental, vocals);
        r.Ask();
        return r;
    }

    private static (AudioClip?, AudioClip?) PracticeTracks(SongData song, PlayMode play)
    {
        string key = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{song.song}|{play.Rate}|{play.StartSeconds}|{play.PitchFollowsRate}");
        var last = W.practice;
        if (last.key == key) return (last.instrumental, last.vocals);
        var instrumental = song.clipSong?.AtRate(play.Rate, play.StartSeconds, play.PitchFollowsRate);
        var vocals = song.clipVoice == null ? null
            : song.clipVoice == song.clipSong ? instrumental
            : song.clipVoice.AtRate(play.Rate, play.StartSeconds, play.PitchFollowsRate);
        W.practice = (key, instrumental, vocals);
        return (instrumental, vocals);
    }

    public string SongId { get; }

    /// <summary>Every track is loaded or has failed. Asks again for a track that was put away meanwhile.</summary>
    public bool IsDone
    {
        get
        {
            Ask();
            foreach (var c in clips)
                if (c.LoadState is not (AudioLoadState.Loaded or AudioLoadState.Failed)) return false;
            return true;
        }
    }

    /// <summary>Every track is loaded: the song can sound from its first sample.</summary>
    public bool IsReady => IsDone && FailureReason == null;

    /// <summary>How far the tracks have come together, 0 to 1.</summary>
    public float Progress
    {
        get
        {
            if (clips.Length == 0) return 1f;
            float sum = 0;
            foreach (var c in clips) sum += c.LoadProgress;
            return sum / clips.Length;
        }
    }

    /// <summary>Why the song cannot be played, for the player's dialog; null while loading and when it can.</summary>
    public string? FailureReason
    {
        get
        {
            foreach (var c in clips)
                if (c.LoadState == AudioLoadState.Failed)
                    return $"The music of \"{SongId}\" cannot be played.\n{c.FailureReason ?? "Its audio cannot be read."}";
            return null;
        }
    }

    /// <summary>Completes (never faults) when every track is loaded or has failed.</summary>
    public Task Completion => Task.WhenAll(clips.Select(c => c.LoadCompletion));

    /// <summary>
    /// Waits until the tracks are done, showing their progress through <paramref name="showProgress"/> (the
    /// loading cover's bar) while they are not (nothing is shown when they already are); the bar is put away
    /// (null) at the end.
    /// </summary>
    public IEnumerator WaitOnCover(Action<float?> showProgress)
    {
        AwaitInFrame();
        if (IsDone) yield break;
        while (!IsDone)
        {
            showProgress(Progress);
            yield return null;
        }
        showProgress(null);
    }

    /// <summary>
    /// Where workers are awaited within the frame (the headless host), holds this frame until the tracks are
    /// done: simulated frames stepped meanwhile would let the song's moments depend on the machine's speed.
    /// </summary>
    public void AwaitInFrame()
    {
        if (GameServices.AwaitWorkers && !IsDone) Completion.Wait();
    }

    private void Ask()
    {
        foreach (var c in clips) c.LoadAudioData();
    }
}
