using System.Text.Json;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Files;
using Halcyon.Catalogue.Analysis;
using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Catalogue;

/// <summary>
/// Songs of the player's own: a folder with song.json, easy.json, normal.json, hard.json and
/// instrumental.* / vocals.* (ogg, mp3, wav or flac) is played with the charts its player wrote; a folder
/// of music without charts, or a music file in the songs folder, has its charts made from the music
/// (<see cref="UserSongLibrary"/>). A folder with a missing or broken file is skipped with a reason naming
/// the file; only plain files inside the folder itself are read, each within the size of its kind.
/// </summary>
public static class UserSongs
{
    public static readonly string[] AudioExtensions = { ".ogg", ".mp3", ".wav", ".flac" };

    /// <summary>The chart files of a song folder, one per difficulty.</summary>
    public static readonly string[] ChartFiles = { "easy.json", "normal.json", "hard.json" };

    /// <summary>A song lasts at most this long; a longer file is a recording, not a song to duel on.</summary>
    public const double MaxSeconds = 20 * 60;

    /// <summary>Whether the folder holds any chart written by hand (then its charts are always the ones played).</summary>
    public static bool HasCharts(string folder) =>
        ChartFiles.Any(f => File.Exists(Path.Combine(folder, f)) || IsLink(Path.Combine(folder, f)));

    /// <summary>
    /// The music of a folder without charts: instrumental.* and vocals.*, or else the first music file by name
    /// (as the instrumental). Anything but a plain file within the size limit is refused.
    /// </summary>
    public static (string? instrumental, string? vocals) Tracks(string folder)
    {
        string? instrumental = AudioFile(folder, "instrumental"), vocals = AudioFile(folder, "vocals");
        if (instrumental != null || vocals != null) return (instrumental, vocals);
        var any = Directory.GetFiles(folder).Where(f => UserSongScan.IsMusic(f) && !Path.GetFileName(f).StartsWith('.'))
            .Order(StringComparer.Ordinal).FirstOrDefault();
        if (any != null && RegularFile.Refusal(any, AudioLimits.MaxFileBytes) is { } why) throw new UserSongException($"{any}: {why}");
        return (any, null);
    }

    /// <summary>Why the music file cannot be a song, from its header alone (not audio, shorter than a song, longer than 20 min), or null.</summary>
    public static string? LengthRefusal(string audio)
    {
        double? seconds;
        try
        {
            seconds = AudioProbe.Read(audio).Seconds;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return e.Message.StartsWith(audio, StringComparison.Ordinal) ? e.Message : $"{audio}: cannot be read as music: {e.Message}";
        }
        return seconds is { } s ? LengthRefusal(audio, s) : null;
    }

    private static string? LengthRefusal(string audio, double seconds) =>
        seconds < MinSeconds ? $"{audio}: lasts {seconds:0.###} s; a song needs at least {MinSeconds:0} s"
        : seconds > MaxSeconds ? $"{audio}: lasts {seconds / 60:0.#} min; a song may last at most {MaxSeconds / 60:0} min"
        : null;

    /// <summary>
    /// The music to make charts from: the tracks decoded and, for two, mixed into one (mono, at the first
    /// track's rate). <see cref="InvalidDataException"/> names the file that cannot be decoded or is too short or long.
    /// </summary>
    public static PcmAudio DecodeMusic(IReadOnlyList<string> files, CancellationToken cancel)
    {
        PcmAudio? mix = null;
        foreach (var file in files)
        {
            cancel.ThrowIfCancellationRequested();
            PcmAudio track;
            try
            {
                track = AudioDecoder.DecodeFile(file);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException(e.Message.StartsWith(file, StringComparison.Ordinal) ? e.Message : $"{file}: cannot be decoded: {e.Message}");
            }
            // Headers can lie about the length; the decoded sound cannot.
            if (LengthRefusal(file, track.Seconds) is { } refusal) throw new InvalidDataException(refusal);
            // Mono at once: the analysis hears one channel, and a long song's stereo samples are let go before it runs.
            mix = mix == null ? Mix(track, null) : Mix(mix.Value, track);
        }
        return mix ?? throw new InvalidDataException("no music to decode");
    }

    /// <summary>A track, or two, as one mono track at the first one's rate (the second read at the same times).</summary>
    private static PcmAudio Mix(PcmAudio a, PcmAudio? second)
    {
        if (second == null && a.Channels == 1) return a;
        var b = second.GetValueOrDefault();
        double step = second == null ? 0 : (double)b.SampleRate / a.SampleRate;
        long frames = second == null ? a.Frames : Math.Max(a.Frames, (long)(b.Frames / step));
        var mono = new float[frames];
        for (long i = 0; i < frames; i++)
            mono[i] = second == null ? MonoAt(a, i) : 0.5f * (MonoAt(a, i) + MonoAt(b, (long)(i * step)));
        return new PcmAudio(mono, a.SampleRate, 1);
    }

    private static float MonoAt(PcmAudio p, long frame)
    {
        if (frame >= p.Frames) return 0;
        float sum = 0;
        for (int c = 0; c < p.Channels; c++) sum += p.Samples[frame * p.Channels + c];
        return sum / p.Channels;
    }

    /// <summary>Why charts made from music cannot be played against it, or null (the same rules as charts written by hand).</summary>
    public static string? ChartsRefusal(AutoChartResult charts)
    {
        for (int i = 0; i < ChartFiles.Length; i++)
        {
            var diff = (Difficult)i;
            if (!charts.Charts.TryGetValue(diff, out var chart)) return $"no {diff} chart was made";
            if (ChartText.Unplayable(chart.song, charts.Seconds, charts.TimeOffsetMs) is { } why) return $"the {diff} chart made {why}";
        }
        return null;
    }

    /// <summary>A song made from music, its charts still to come.</summary>
    internal static SongData MusicSong(UserSongScan.Entry entry) => new()
    {
        song = entry.Id,
        source = entry.Path,
        timeDataOffset = entry.TimeOffset,
        clipSong = entry.Instrumental == null ? null : AudioClip.FromFile(entry.Instrumental),
        clipVoice = entry.Vocals == null ? null : AudioClip.FromFile(entry.Vocals),
    };

    /// <summary>A song lasts at least this long; a shorter file is a sound, not a song to duel on.</summary>
    public const double MinSeconds = 20;

    /// <summary>Loads one folder, its charts read and checked; throws <see cref="UserSongException"/> naming the file and the reason.</summary>
    public static (SongData song, string opponent, SongTags tags) Load(string folder)
    {
        var (song, opponent, tags, seconds) = Open(folder);
        ReadCharts(song, seconds);
        return (song, opponent, tags);
    }

    /// <summary>
    /// Reads a folder's song.json and the header of its music, and finds its chart files plain files within
    /// their size, without reading them (<see cref="ReadCharts"/> does, when the song is shown or played);
    /// throws <see cref="UserSongException"/> naming the file and the reason. The seconds are the music's, as far as its header tells.
    /// </summary>
    internal static (SongData song, string opponent, SongTags tags, double? seconds) Open(string folder)
    {
        folder = Path.GetFullPath(folder);
        if (IsLink(folder)) throw new UserSongException($"{folder}: the folder is a link; only real folders are read");
        string id = Path.GetFileName(folder);
        var info = ReadInfo(Inside(folder, "song.json"), requireOpponent: true);
        foreach (var file in ChartFiles) Inside(folder, file);
        string? instrumental = AudioFile(folder, "instrumental"), vocals = AudioFile(folder, "vocals");
        if (instrumental == null && vocals == null)
            throw new UserSongException($"{folder}: no instrumental.* or vocals.* file ({string.Join(", ", AudioExtensions)})");
        var song = new SongData
        {
            song = id,
            source = folder,
            timeDataOffset = info.timeOffset,
            clipSong = instrumental == null ? null : AudioClip.FromFile(instrumental),
            clipVoice = vocals == null ? null : AudioClip.FromFile(vocals),
        };
        // The song's length is the instrumental's, as the game plays it; else the vocals'.
        return (song, info.opponent!, info.tags, Seconds(instrumental ?? vocals!));
    }

    /// <summary>The music's length from its header (null when the header does not tell); refuses audio shorter than a song.</summary>
    private static double? Seconds(string audio)
    {
        double? seconds;
        try
        {
            seconds = AudioProbe.Read(audio).Seconds;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new UserSongException(e.Message.StartsWith(audio, StringComparison.Ordinal) ? e.Message : $"{audio}: {e.Message}");
        }
        // A chart written by hand may follow a long recording; only the shortest length holds for it.
        if (seconds < MinSeconds)
            throw new UserSongException($"{audio}: lasts {seconds:0.###} s; a song needs at least {MinSeconds:0} s");
        return seconds;
    }

    /// <summary>
    /// Reads the charts of a folder that <see cref="Open"/> opened into <paramref name="song"/>, and refuses a song
    /// that would end at once or never: a chart without player notes, with notes outside the music of
    /// <paramref name="seconds"/>, or too dense to play. Throws <see cref="UserSongException"/> naming the file.
    /// </summary>
    internal static void ReadCharts(SongData song, double? seconds)
    {
        song.dataEasy = Chart(song.source, ChartFiles[0]);
        song.dataNormal = Chart(song.source, ChartFiles[1]);
        song.dataHard = Chart(song.source, ChartFiles[2]);
        foreach (var (file, chart) in new[] { (ChartFiles[0], song.dataEasy), (ChartFiles[1], song.dataNormal), (ChartFiles[2], song.dataHard) })
        {
            if ((ChartText.Unplayable(chart, seconds ?? double.PositiveInfinity, song.timeDataOffset) ?? ChartRules.DensityFault(chart)) is { } why)
                throw new UserSongException($"{Path.Combine(song.source, file)}: {why}");
        }
    }

    private static Song Chart(string folder, string file)
    {
        try
        {
            return ChartText.Load(Inside(folder, file)).song;
        }
        catch (ChartTextException e)
        {
            throw new UserSongException(e.Message);
        }
    }

    /// <summary>The track's audio file (the first extension found), or null; anything but a plain file within the size limit is refused.</summary>
    private static string? AudioFile(string folder, string track)
    {
        foreach (var ext in AudioExtensions)
        {
            var path = Path.Combine(folder, track + ext);
            if (!File.Exists(path) && !IsLink(path)) continue;
            if (RegularFile.Refusal(path, AudioLimits.MaxFileBytes) is { } why) throw new UserSongException($"{path}: {why}");
            return path;
        }
        return null;
    }

    /// <summary>A plain file of the folder itself, within the size a chart text may have; anything else is refused.</summary>
    private static string Inside(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (RegularFile.Refusal(path, ChartText.MaxBytes) is { } why) throw new UserSongException($"{path}: {why}");
        return path;
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null || new DirectoryInfo(path).LinkTarget != null;

    /// <summary>
    /// The opponent and time offset a song.json names; without an opponent the girl on stage is the opponent
    /// (<paramref name="requireOpponent"/>) or null (the caller draws one).
    /// </summary>
    internal static (string? opponent, float timeOffset, SongTags tags) ReadInfo(string path, bool requireOpponent)
    {
        if (RegularFile.Refusal(path, ChartText.MaxBytes) is { } why) throw new UserSongException($"{path}: {why}");
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(path, ChartText.MaxBytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new UserSongException($"{path}: expected a JSON object");
            string? opponent = root.TryGetProperty("opponent", out var o) && o.ValueKind == JsonValueKind.String ? o.GetString()!
                : requireOpponent ? CharacterDatabase.GirlName : null;
            float offset = 0;
            if (root.TryGetProperty("timeOffset", out var t))
            {
                if (t.ValueKind != JsonValueKind.Number || !float.IsFinite(t.GetSingle()))
                    throw new UserSongException($"{path}: timeOffset must be a number of milliseconds");
                offset = t.GetSingle();
            }
            string? Text(string member) => root.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? AudioTags.Clean(v.GetString()!) : null;
            return (opponent, offset, new SongTags(Text("title"), Text("artist")));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new UserSongException(e is InvalidDataException ? e.Message : $"{path}: {e.Message}");
        }
    }
}

/// <summary>A user song folder left out at start and why (the message names the file).</summary>
public sealed record SkippedUserSong(string Folder, string Reason);

/// <summary>A user song folder that cannot be used; the message names the file and the reason.</summary>
public sealed class UserSongException(string message) : Exception(message);
