using Engine.Audio;
using Engine.Core;
using Engine.Hosting;

namespace Halcyon;

/// <summary>
/// Measures, in the window, how far the picture is from the sound: for each player note, the moment the
/// note reaches the button line on screen against the moment its place in the music is heard.
/// <para>
/// The picture: the note's distance from the line as drawn in the frame nearest its crossing, and the moment
/// that frame's picture was handed to the screen (the swap's return), give when it is on the line
/// (moment + distance / speed). The sound: the device's record of what it was handed (<see cref="OutputCapture"/>)
/// is searched for the song's own track, which says at which output frame the music's first sample went
/// out; a note's moment in the music is then an output frame, taken by the device when its steady rate
/// says, and heard the latency the device reports later. Nothing of the game's own song clock enters
/// either side, so an error of that clock, of the drawing or of the mixing shows.
/// </para>
/// Main thread; the search for the track runs on a worker once per song.
/// </summary>
public sealed class PictureSoundMeter
{
    /// <summary>Length of the piece of the track that is looked for in the output.</summary>
    public const double PieceSeconds = 1.5;
    /// <summary>How far from where the game's clock expects it the piece is looked for.</summary>
    public const double SearchSeconds = 0.4;
    /// <summary>A match weaker than this (normalised correlation) finds nothing: the track is not heard clearly.</summary>
    public const double MinimumMatch = 0.6;

    private readonly List<(double chartSeconds, double toLine)> drawnThisFrame = new(16);
    private readonly List<(double chartSeconds, double onLine)> onScreen = new(1024);
    private readonly List<double> errorsMs = new(1024);
    private Task<long?>? search;
    private long? zeroFrame;
    private bool searched;

    /// <summary>Notes measured so far in this song.</summary>
    public int Count => errorsMs.Count;

    /// <summary>Median of picture minus sound, ms (positive: the note reaches the line after its moment is heard).</summary>
    public double MedianMs => Percentile(errorsMs, 0.5, abs: false);

    /// <summary>95th percentile of the size of the error, ms.</summary>
    public double P95Ms => Percentile(errorsMs, 0.95, abs: true);

    /// <summary>The largest error, signed, ms.</summary>
    public double WorstMs => errorsMs.Count == 0 ? 0 : errorsMs.MaxBy(Math.Abs);

    /// <summary>Where the music's first sample went out, once found (output frames).</summary>
    public long? SongZeroFrame => zeroFrame;

    public void Clear()
    {
        drawnThisFrame.Clear();
        onScreen.Clear();
        errorsMs.Clear();
        search = null;
        zeroFrame = null;
        searched = false;
    }

    /// <summary>A note of <paramref name="chartSeconds"/> is drawn in this frame <paramref name="toLine"/> seconds of travel above the line.</summary>
    public void Drawn(double chartSeconds, double toLine)
    {
        if (drawnThisFrame.Count < drawnThisFrame.Capacity) drawnThisFrame.Add((chartSeconds, toLine));
    }

    /// <summary>Once a frame, before its notes are measured: binds the last frame's notes to the moment its picture went out, and measures the notes heard by now.</summary>
    public void Frame(AudioSource? music, OutputCapture? capture, double? latencySeconds)
    {
        double presented = Time.LastPresented;
        if (presented > 0)
            foreach (var (chart, toLine) in drawnThisFrame)
                if (onScreen.Count < onScreen.Capacity) onScreen.Add((chart, presented + toLine));
        drawnThisFrame.Clear();
        if (capture == null || music?.clip == null || !music.isPlaying || presented <= 0) return;
        double heard = (double)music.timeSamples / AudioMixer.SampleRate;
        FindSongZero(music.clip, capture, heard, latencySeconds ?? 0);
        if (zeroFrame is not { } zero) return;
        for (int i = onScreen.Count - 1; i >= 0; i--)
        {
            var (chart, onLine) = onScreen[i];
            // Its sound has long gone out: the device's periods around it are all recorded.
            if (chart > heard - 0.5) continue;
            onScreen.RemoveAt(i);
            if (capture.TakenTicks(zero + (long)Math.Round(chart * AudioMixer.SampleRate)) is not { } taken) continue;
            double soundAt = HostClock.FromTicks(taken) + (latencySeconds ?? 0);
            errorsMs.Add((onLine - soundAt) * 1000);
        }
    }

    private void FindSongZero(AudioClip clip, OutputCapture capture, double heard, double latency)
    {
        if (searched) return;
        if (search == null)
        {
            double from = LoudestPiece(clip);
            // Wait until the piece and the search's margin have been handed to the device.
            if (heard < from + PieceSeconds + SearchSeconds + 0.5) return;
            // Where the game's clock puts the piece in the output: what is heard now went out the latency ago.
            long heardFrame = capture.Frames - (long)Math.Round((latency + 0.05) * AudioMixer.SampleRate);
            long expected = heardFrame - (long)Math.Round((heard - from) * AudioMixer.SampleRate);
            long pieceFrom = (long)Math.Round(from * AudioMixer.SampleRate);
            search = Task.Run(() => Locate(clip, capture, pieceFrom, expected) is { } found ? found - pieceFrom : (long?)null);
            return;
        }
        if (!search.IsCompleted) return;
        searched = true;
        zeroFrame = search.Result;
        Engine.Diagnostics.Log.Info(zeroFrame is { } z
            ? $"Picture against sound: the music's first sample went out at output frame {z}"
            : "Picture against sound: the song's track was not found in the output; nothing is measured");
    }

    /// <summary>The start (seconds) of the loudest piece of the track's first ten seconds, where a match is clearest.</summary>
    private static double LoudestPiece(AudioClip clip)
    {
        var block = new float[AudioMixer.SampleRate / 4];
        double best = -1, bestAt = 0.5;
        var energy = new List<double>();
        for (int b = 0; b < 40; b++)
        {
            clip.ReadMono((long)b * block.Length, block);
            double e = 0;
            foreach (var x in block) e += x * x;
            energy.Add(e);
        }
        int perPiece = (int)(PieceSeconds * 4);
        for (int b = 2; b + perPiece <= energy.Count; b++)
        {
            double sum = 0;
            for (int k = 0; k < perPiece; k++) sum += energy[b + k];
            if (sum > best) { best = sum; bestAt = b / 4.0; }
        }
        return bestAt;
    }

    /// <summary>
    /// The output frame where the track's piece from <paramref name="pieceFrom"/> went out, searched around
    /// <paramref name="expected"/>: a coarse search on quarter-rate signals, then one at the full rate.
    /// </summary>
    internal static long? Locate(AudioClip clip, OutputCapture capture, long pieceFrom, long expected)
    {
        int n = (int)(PieceSeconds * AudioMixer.SampleRate);
        int reach = (int)(SearchSeconds * AudioMixer.SampleRate);
        var piece = new float[n];
        if (clip.ReadMono(pieceFrom, piece) < n) return null;
        var output = new float[n + 2 * reach];
        if (!capture.TryCopy(expected - reach, output)) return null;

        const int decimate = 4;
        var p4 = Decimate(piece, decimate);
        var o4 = Decimate(output, decimate);
        int coarse = BestLag(p4, o4, 0, o4.Length - p4.Length, out _);
        int from = Math.Max(0, coarse * decimate - 2 * decimate), to = Math.Min(output.Length - n, coarse * decimate + 2 * decimate);
        int fine = BestLag(piece, output, from, to, out double match);
        if (match < MinimumMatch) return null;
        return expected - reach + fine;
    }

    private static float[] Decimate(float[] x, int by)
    {
        var y = new float[x.Length / by];
        for (int i = 0; i < y.Length; i++)
        {
            float s = 0;
            for (int k = 0; k < by; k++) s += x[i * by + k];
            y[i] = s / by;
        }
        return y;
    }

    /// <summary>The lag in [from, to] where <paramref name="piece"/> best matches <paramref name="signal"/> (normalised correlation).</summary>
    private static int BestLag(float[] piece, float[] signal, int from, int to, out double match)
    {
        double pieceEnergy = 0;
        foreach (var x in piece) pieceEnergy += x * x;
        int best = from;
        match = double.NegativeInfinity;
        for (int lag = from; lag <= to; lag++)
        {
            double dot = 0, energy = 0;
            var window = signal.AsSpan(lag, piece.Length);
            for (int i = 0; i < piece.Length; i++)
            {
                dot += piece[i] * window[i];
                energy += window[i] * window[i];
            }
            double m = energy > 0 && pieceEnergy > 0 ? dot / Math.Sqrt(energy * pieceEnergy) : 0;
            if (m > match) { match = m; best = lag; }
        }
        return best;
    }

    private static double Percentile(List<double> values, double share, bool abs)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Select(v => abs ? Math.Abs(v) : v).Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Round(share * (sorted.Length - 1)))];
    }
}
