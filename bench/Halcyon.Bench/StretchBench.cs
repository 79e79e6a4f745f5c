using System.Diagnostics;
using Engine.Audio;

/// <summary>
/// The practice rates' music: the pitch of a stretched tone against the original, in cents, and the cost
/// of the stretch per second of music on one core (a minute of a chord with a beat under it).
/// </summary>
static class StretchBench
{
    private static readonly double[] Rates = { 0.5, 0.75, 1.25, 1.5 };
    private const int Rate = AudioMixer.SampleRate;

    public static void Run()
    {
        foreach (double hz in new[] { 110.0, 440.0 })
        {
            var tone = Sound(5, t => Math.Sin(2 * Math.PI * hz * t));
            var cents = Rates.Select(r => $"{r:0.00}x {1200 * Math.Log2(Frequency(TimeStretch.Stretch(tone, r)) / hz):+0.00;-0.00}");
            Console.WriteLine($"stretch pitch of {hz:0} Hz, cents off: {string.Join(", ", cents)}");
        }

        var random = new Random(7);
        var music = Sound(60, t =>
        {
            double chord = Math.Sin(2 * Math.PI * 110 * t) + 0.6 * Math.Sin(2 * Math.PI * 164.8 * t) + 0.4 * Math.Sin(2 * Math.PI * 220 * t);
            double beat = Math.Exp(-(t % 0.5) * 30) * (random.NextDouble() * 2 - 1);
            return 0.3 * chord + 0.5 * beat;
        });
        TimeStretch.Stretch(music, 0.5); // the JIT's optimised code first
        foreach (double r in Rates)
        {
            var watch = Stopwatch.StartNew();
            var stretched = TimeStretch.Stretch(music, r);
            double ms = watch.Elapsed.TotalMilliseconds;
            Console.WriteLine($"stretch {r:0.00}x: {music.Seconds:0} s of stereo music in {ms:0} ms on one core: " +
                $"{ms / music.Seconds:0.0} ms per second of the song, {ms / stretched.Seconds:0.0} ms per second played");
        }
        Playback(music, Sound(60, t => Math.Sin(2 * Math.PI * 440 * t) * Math.Exp(-(t % 0.25) * 8)));
    }

    /// <summary>
    /// Dropouts while a practice run plays: the song's two stretched tracks mixed period by period as a sound
    /// device takes them (1024 frames, 23 ms); a period whose mixing takes longer than it lasts would be heard
    /// as a gap. The stretch itself is made before the count-in, so only the mixing runs while the song plays.
    /// </summary>
    public static void Playback(Pcm16Audio music, Pcm16Audio voice)
    {
        const int period = 1024;
        double periodMs = period * 1000.0 / Rate;
        foreach (double r in new[] { 0.5, 1.5 })
        {
            var tracks = new[] { ClipOf("music", music).AtRate(r, 0, false), ClipOf("voice", voice).AtRate(r, 0, false) };
            foreach (var t in tracks)
            {
                t.LoadAudioData();
                t.LoadCompletion.Wait();
            }
            var output = new SteppedAudioOutput();
            using var mixer = new AudioMixer(output);
            var sources = tracks.Select(t => new AudioSource(mixer) { clip = t }).ToList();
            foreach (var s in sources) s.Play();
            long periods = (long)(tracks[0].Length * Rate / period), late = 0;
            double worst = 0;
            var watch = new Stopwatch();
            for (long i = 0; i < periods; i++)
            {
                watch.Restart();
                mixer.EndFrame();
                output.Advance(period / (double)Rate);
                double ms = watch.Elapsed.TotalMilliseconds;
                worst = Math.Max(worst, ms);
                if (ms > periodMs) late++;
            }
            Console.WriteLine($"playing at {r:0.00}x: {tracks[0].Length:0} s of two stretched tracks in {periods} periods of {periodMs:0.0} ms: " +
                $"worst period mixed in {worst:0.000} ms, {late} late (dropouts)");
        }
    }

    private static AudioClip ClipOf(string name, Pcm16Audio pcm) => new(name, pcm.ToFloats().Samples, Rate, 2);

    private static Pcm16Audio Sound(double seconds, Func<double, double> wave)
    {
        int frames = (int)(seconds * Rate);
        var samples = new short[frames * 2];
        for (int f = 0; f < frames; f++)
            samples[f * 2] = samples[f * 2 + 1] = (short)Math.Clamp(12000 * wave((double)f / Rate), short.MinValue, short.MaxValue);
        return new Pcm16Audio(samples, Rate, 2);
    }

    // From the rising zero crossings of the middle half, interpolated between samples.
    private static double Frequency(Pcm16Audio pcm)
    {
        long from = pcm.Frames / 4, to = pcm.Frames * 3 / 4;
        double first = -1, last = -1;
        int crossings = 0;
        for (long f = from; f < to; f++)
        {
            int a = pcm.Samples[f * 2], b = pcm.Samples[(f + 1) * 2];
            if (a >= 0 || b < 0) continue;
            last = f + (double)-a / (b - a);
            if (first < 0) first = last;
            crossings++;
        }
        return (crossings - 1) / (last - first) * Rate;
    }
}
