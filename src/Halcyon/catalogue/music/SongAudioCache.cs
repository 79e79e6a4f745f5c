using Engine.Diagnostics;
using Halcyon.Music.Synth;

using Engine.Audio;

namespace Halcyon.Music;

/// <summary>A catalogue song's two tracks as float PCM, and whether they came from the cache.</summary>
public sealed record SongAudio(PcmAudio Instrumental, PcmAudio Vocals, bool FromCache);

/// <summary>
/// Renders composed music once and keeps it as 16-bit WAV files in <c>&lt;dataDir&gt;/cache/audio/</c>,
/// named by the description's identifier and a hash of the description, the composed score and the
/// synth version, so a changed song, composer or synth renders anew and the next load is a file read. A file that cannot be read
/// (truncated, corrupt, wrong length) is rendered again and replaced.
/// </summary>
public sealed class SongAudioCache
{
    public SongAudioCache(string dataDir)
    {
        Folder = Path.Combine(dataDir, "cache", "audio");
    }

    /// <summary>The folder holding the cached files.</summary>
    public string Folder { get; }

    /// <summary>Loads (rendering when needed) a song's tracks on a worker thread.</summary>
    public Task<SongAudio> LoadSongAsync(SongDescription song, CancellationToken cancel = default) =>
        Task.Run(() => LoadSong(song), cancel);

    /// <summary>Loads (rendering when needed) a menu-music loop on a worker thread: one stereo track.</summary>
    public Task<PcmAudio> LoadLoopAsync(SongDescription music, CancellationToken cancel = default) =>
        Task.Run(() => LoadLoop(music), cancel);

    /// <summary>Loads a song's tracks on the calling thread; <paramref name="progress"/> hears how far it has come (0 to 1).</summary>
    public SongAudio LoadSong(SongDescription song, Action<float>? progress = null)
    {
        var score = Composer.Compose(song);
        string inst = PathFor(song, score, "instrumental"), voc = PathFor(song, score, "vocals");
        int frames = ExpectedFrames(score);
        var a = TryRead(inst, frames);
        var b = a is null ? null : TryRead(voc, frames);
        if (a is { } ia && b is { } vb) return new SongAudio(ia, vb, FromCache: true);
        var r = SongRenderer.Render(score, progress: progress);
        WavFile.Write(inst, r.Instrumental, r.SampleRate, RenderedSong.Channels);
        WavFile.Write(voc, r.Vocals, r.SampleRate, RenderedSong.Channels);
        RemoveStale(song, inst, "instrumental");
        RemoveStale(song, voc, "vocals");
        return new SongAudio(Quantised(r.Instrumental, r.SampleRate), Quantised(r.Vocals, r.SampleRate), FromCache: false);
    }

    /// <summary>Loads a loop on the calling thread: instrumental and any voices mixed into one track.</summary>
    public PcmAudio LoadLoop(SongDescription music)
    {
        var score = Composer.Compose(music);
        string path = PathFor(music, score, "loop");
        var cached = TryRead(path, ExpectedFrames(score));
        if (cached is { } hit) return hit;
        var r = SongRenderer.Render(score);
        var mix = new float[r.Instrumental.Length];
        for (int i = 0; i < mix.Length; i++) mix[i] = r.Instrumental[i] + r.Vocals[i];
        WavFile.Write(path, mix, r.SampleRate, RenderedSong.Channels);
        RemoveStale(music, path, "loop");
        return Quantised(mix, r.SampleRate);
    }

    /// <summary>The cache file of one track ("instrumental", "vocals" or "loop") of a description.</summary>
    public string PathOf(SongDescription d, string track) => PathFor(d, Composer.Compose(d), track);

    private string PathFor(SongDescription d, Score score, string track) =>
        Path.Combine(Folder, $"{Sanitise(d.Id)}-{d.Hash(SongRenderer.SynthVersion, score.Digest())}-{track}.wav");

    /// <summary>
    /// Deletes this track's files of earlier versions of the description or the synth, and temporary
    /// files a crashed write left behind (old enough that no running write can own them).
    /// </summary>
    private void RemoveStale(SongDescription d, string current, string track)
    {
        string keep = Path.GetFileName(current);
        string id = Sanitise(d.Id);
        foreach (string f in Directory.EnumerateFiles(Folder))
        {
            string name = Path.GetFileName(f);
            bool oldVersion = name != keep && name.StartsWith(id + "-", StringComparison.Ordinal) && name.EndsWith("-" + track + ".wav", StringComparison.Ordinal)
                && name.Length == id.Length + 18 + track.Length + 4 && !name.AsSpan(id.Length + 1, 16).ContainsAnyExcept("0123456789abcdef");
            bool leftover = name.StartsWith('.') && name.EndsWith(".tmp", StringComparison.Ordinal) && File.GetLastWriteTimeUtc(f) < DateTime.UtcNow.AddMinutes(-10);
            if (!oldVersion && !leftover) continue;
            try { File.Delete(f); }
            catch (IOException e) { Log.Warning($"Audio cache: cannot delete {f}: {e.Message}"); }
        }
    }

    private static int ExpectedFrames(Score score) => (int)Math.Round(score.Length * 44100);

    private static PcmAudio? TryRead(string path, int frames)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var pcm = AudioDecoder.DecodeFile(path);
            if (pcm.SampleRate == 44100 && pcm.Channels == RenderedSong.Channels && pcm.Frames == frames) return pcm;
            Log.Warning($"Audio cache file {path} has the wrong format or length; rendering it again");
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"Audio cache file is unreadable ({e.Message}); rendering it again");
        }
        catch (IOException e)
        {
            Log.Warning($"Audio cache file {path} cannot be read ({e.Message}); rendering it again");
        }
        return null;
    }

    /// <summary>Rounds the samples in place to what a later cache read returns, so first and second loads agree.</summary>
    private static PcmAudio Quantised(float[] samples, int rate)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f) / 32768f;
        return new PcmAudio(samples, rate, RenderedSong.Channels);
    }

    private static string Sanitise(string id)
    {
        var chars = id.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray();
        return chars.Length == 0 ? "song" : new string(chars);
    }
}
