using Engine.Audio;

namespace Halcyon.UI;

/// <summary>
/// One run of the audio offset measurement: a click track of <see cref="LeadBeats"/> accented clicks to
/// find the beat, then <see cref="Beats"/> clicks to tap along with. Each tap is matched to the nearest
/// measured click within half a beat; its offset is how much later than the click it came. The
/// suggestion is the median, which one stray tap cannot pull. Times are seconds of the track as heard.
/// </summary>
public sealed class CalibrationRun
{
    public const int LeadBeats = 4;
    public const int Beats = 16;
    /// <summary>96 beats a minute: not a whole number of 60 Hz frames, so taps do not all fall on one phase of the frame.</summary>
    public const double BeatSeconds = 0.625;
    /// <summary>Silence before the first click, so the device has started when it comes.</summary>
    public const double FirstClickSeconds = 0.5;
    /// <summary>Taps needed before an offset is suggested.</summary>
    public const int MinTaps = Beats / 2;

    private readonly double?[] offsets = new double?[Beats];

    /// <summary>Moment of click <paramref name="index"/> (0 to LeadBeats + Beats − 1; the measured ones follow the lead).</summary>
    public static double ClickTime(int index) => FirstClickSeconds + index * BeatSeconds;

    /// <summary>Moment of measured beat <paramref name="beat"/> (0 to Beats − 1).</summary>
    public static double BeatTime(int beat) => ClickTime(LeadBeats + beat);

    /// <summary>When the run is over: half a beat after the last click.</summary>
    public static double EndSeconds => BeatTime(Beats - 1) + BeatSeconds / 2;

    /// <summary>Each measured beat's tap offset in milliseconds (null: not tapped yet).</summary>
    public IReadOnlyList<double?> Offsets => offsets;

    public int TapCount { get; private set; }

    /// <summary>The offset of the latest tap that counted, ms.</summary>
    public double? LastOffsetMs { get; private set; }

    /// <summary>
    /// A tap at <paramref name="seconds"/> of the track: the beat it belongs to and its offset in ms, or
    /// null when no measured click is within half a beat or that beat was tapped already.
    /// </summary>
    public (int beat, double offsetMs)? Tap(double seconds)
    {
        int beat = (int)Math.Round((seconds - BeatTime(0)) / BeatSeconds);
        if (beat < 0 || beat >= Beats || offsets[beat] != null) return null;
        double offset = (seconds - BeatTime(beat)) * 1000;
        if (Math.Abs(offset) > BeatSeconds * 500) return null;
        offsets[beat] = offset;
        TapCount++;
        LastOffsetMs = offset;
        return (beat, offset);
    }

    /// <summary>The median offset in whole ms within the audio offset's range, or null with fewer than <see cref="MinTaps"/> taps.</summary>
    public int? SuggestedMs
    {
        get
        {
            if (TapCount < MinTaps) return null;
            var taken = offsets.Where(o => o != null).Select(o => o!.Value).Order().ToArray();
            int n = taken.Length;
            double median = n % 2 == 1 ? taken[n / 2] : (taken[n / 2 - 1] + taken[n / 2]) / 2;
            return Math.Clamp((int)Math.Round(median, MidpointRounding.AwayFromZero), -GameSettings.MaxAudioOffsetMs, GameSettings.MaxAudioOffsetMs);
        }
    }

    /// <summary>The click track: accented lead clicks, then plain ones, as one clip so the clicks stay on the mixer's sample grid.</summary>
    public static AudioClip BuildTrack()
    {
        int rate = AudioMixer.SampleRate;
        var samples = new float[(int)Math.Ceiling((EndSeconds + 0.5) * rate)];
        for (int i = 0; i < LeadBeats + Beats; i++)
            Click(samples, (int)Math.Round(ClickTime(i) * rate), rate, i < LeadBeats ? 1760 : 1175);
        return new AudioClip("calibration clicks", samples, rate, 1);
    }

    // A short woodblock-like tick: a sine with a 2 ms rise and a fast fall, loud at its very start.
    private static void Click(float[] samples, int at, int rate, double hz)
    {
        int length = (int)(0.05 * rate);
        for (int k = 0; k < length && at + k < samples.Length; k++)
        {
            double t = (double)k / rate;
            double envelope = Math.Min(1, t / 0.002) * Math.Exp(-t / 0.012);
            samples[at + k] += (float)(0.8 * envelope * Math.Sin(2 * Math.PI * hz * t));
        }
    }
}
