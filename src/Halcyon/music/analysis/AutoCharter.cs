using Engine.Audio;
using Halcyon.Database;
using Halcyon.Music;

namespace Halcyon.Catalogue.Analysis;

/// <summary>The three charts made from a song's audio, its tempo, its length and the chart time offset they were written for.</summary>
public sealed record AutoChartResult(IReadOnlyDictionary<Difficult, SongJson> Charts, double Tempo, double Seconds, float TimeOffsetMs);

/// <summary>Audio that cannot be charted; the message says why in words a player understands.</summary>
public sealed class AnalysisException(string reason) : Exception(reason);

/// <summary>Charts any song from its audio: onsets, beat grid and phrases found in the sound, then one chart per difficulty.</summary>
public static class AutoCharter
{
    /// <summary>Bumped whenever the generator's output changes, so cached charts are made again.</summary>
    public const int Version = 4;

    public const double ShortestSeconds = 20, LongestSeconds = 20 * 60;
    /// <summary>A song whose loudest sample stays under this (about -60 dB) is silence.</summary>
    public const float SilentPeak = 0.001f;

    /// <summary>
    /// Analyses decoded audio (any rate and channels) and writes three charts for <paramref name="songId"/>.
    /// Reports progress from 0 to 1 on the calling thread, at least every 5 %; throws
    /// <see cref="OperationCanceledException"/> when cancelled and <see cref="AnalysisException"/> for audio
    /// that is silent, shorter than 20 s, longer than 20 min or without a beat.
    /// </summary>
    public static AutoChartResult Chart(PcmAudio audio, string songId, Action<double>? progress = null, CancellationToken cancel = default)
    {
        if (audio.SampleRate <= 0 || audio.Channels <= 0 || audio.Samples is null)
            throw new AnalysisException("the file holds no sound that can be read");
        double seconds = audio.Seconds;
        if (seconds < ShortestSeconds) throw new AnalysisException($"it lasts {seconds:0.#} s; a song needs at least {ShortestSeconds:0} s");
        if (seconds > LongestSeconds) throw new AnalysisException($"it lasts {seconds / 60:0.#} min; a song may last at most {LongestSeconds / 60:0} min");
        progress?.Invoke(0);
        cancel.ThrowIfCancellationRequested();

        var mono = MonoSignal.From(audio);
        if (Peak(mono.Samples) < SilentPeak) throw new AnalysisException("it is silent");
        progress?.Invoke(0.04);
        cancel.ThrowIfCancellationRequested();

        var features = FeatureExtractor.Extract(mono, p => progress?.Invoke(0.04 + 0.88 * p), cancel);
        cancel.ThrowIfCancellationRequested();
        var found = OnsetFinder.Find(features, out bool sung);
        progress?.Invoke(0.93);
        cancel.ThrowIfCancellationRequested();
        var grid = TempoFinder.Find(features, sung ? found.Select(n => n.Time).ToList() : null)
            ?? throw new AnalysisException("no steady beat can be heard in it");
        var instruments = new InstrumentNotes(features, grid);
        if (!sung) found = instruments.Between(0, seconds);
        var notes = WithoutEmptyStretches(found, features, grid, instruments).Where(n => n.Time >= Composer.FirstNoteEarliest && n.Time < seconds).ToList();
        progress?.Invoke(0.97);
        var result = Write(songId, notes, grid, seconds);
        progress?.Invoke(1);
        return result;
    }

    /// <summary>The three charts of notes found in a song of <paramref name="seconds"/> with the beat grid <paramref name="grid"/>.</summary>
    public static AutoChartResult Write(string songId, IReadOnlyList<DetectedNote> notes, BeatGrid grid, double seconds)
    {
        if (notes.Count == 0) throw new AnalysisException("no notes can be heard in it");
        var times = notes.Select(n => n.Time).ToList();
        var phrases = PhrasePlan.Plan(times, grid, seconds);
        var charts = new Dictionary<Difficult, SongJson>();
        foreach (var diff in Enum.GetValues<Difficult>())
            charts[diff] = AutoChartWriter.Write(songId, notes, grid, phrases, diff);
        if (charts.Values.Any(c => c.song.playerNotes == 0)) throw new AnalysisException("too few notes can be heard in it for a duel");
        return new AutoChartResult(charts, grid.Tempo, seconds, 0f);
    }

    /// <summary>The most bars of loud music a chart leaves without a note on either side.</summary>
    public const int MostEmptyBars = 2;

    /// <summary>
    /// The notes with the instruments' strong attacks added wherever the music stays loud for more than
    /// <see cref="MostEmptyBars"/> bars with none (a solo between two sung lines, a riff the voice rests over):
    /// the strongest of every two beats, so the break keeps the player going without outweighing the song's lines.
    /// </summary>
    private static List<DetectedNote> WithoutEmptyStretches(List<DetectedNote> notes, SpectralFeatures f, BeatGrid grid, InstrumentNotes instruments)
    {
        // a little under the limit: the easier charts thin what is added
        double longest = 0.9 * MostEmptyBars * 4 * grid.Period;
        var empty = LoudPassages.Empty(f, notes.Select(n => n.Time).ToList(), longest, Composer.FirstNoteEarliest);
        if (empty.Count == 0) return notes;
        var all = new List<DetectedNote>(notes);
        foreach (var (start, end) in empty)
            all.AddRange(instruments.Between(start, end, 1.95 * grid.Period).Where(n => !notes.Any(o => Math.Abs(o.Time - n.Time) < 0.1)));
        all.Sort((a, b) => a.Time.CompareTo(b.Time));
        return all;
    }

    private static float Peak(float[] x)
    {
        float peak = 0;
        foreach (float v in x)
        {
            float a = Math.Abs(v);
            if (a > peak && float.IsFinite(a)) peak = a;
        }
        return peak;
    }
}
