using System.Diagnostics;

namespace Halcyon.Music.Synth;

/// <summary>The two rendered tracks of a song, interleaved stereo float PCM.</summary>
public sealed class RenderedSong
{
    public required float[] Instrumental { get; init; }
    public required float[] Vocals { get; init; }
    public int SampleRate => Dsp.SampleRate;
    public const int Channels = 2;
    /// <summary>Peak of either track and of their sum after normalisation (linear; 0.891 = -1 dBFS).</summary>
    public float Peak { get; init; }
    /// <summary>Make-up gain applied after the limiter.</summary>
    public float Gain { get; init; }
    public TimeSpan Elapsed { get; init; }
}

/// <summary>
/// Renders a score to an instrumental and a vocal track. Notes are grouped into blocks of a few
/// seconds; even blocks render in parallel, then odd ones, so no two workers ever write the same
/// samples and the result is the same on every run.
/// </summary>
public static class SongRenderer
{
    /// <summary>Changes whenever the sound of a rendered song changes; part of the audio cache key.</summary>
    public const int SynthVersion = 5;
    /// <summary>Peak of the louder of the tracks and their sum after rendering.</summary>
    public const float TargetPeak = 0.891f;
    private const double BlockSeconds = 6.0;
    private const float VocalLevel = 1.7f;
    /// <summary>A song's last seconds fade out, so a final chord still ringing at the end is not cut off.</summary>
    private const double FadeSeconds = 1.5;

    private enum Kind : byte { Tone, Drum, Voice }

    private readonly record struct Ev(int Start, Kind Kind, int Index);

    /// <summary>
    /// The song's mix buses. Each track is built interleaved at its final length, so the render needs
    /// no copy of it at the end (a three-minute song's tracks are 63 MB each); what rings on past the
    /// end goes to a tail one block long, which a loop folds back onto its start.
    /// </summary>
    private sealed class Buffers(int frames, int tail)
    {
        public readonly int Frames = frames;
        public readonly float[] Inst = new float[2 * frames], Voc = new float[2 * frames];
        public readonly float[] InstTail = new float[2 * tail], VocTail = new float[2 * tail];
        // the reverb sends are let go once the reverbs have read them
        public float[]? InstSend = new float[frames + tail], VocSend = new float[frames + tail];
    }

    /// <summary>
    /// Renders the whole score, or its first <paramref name="maxSeconds"/> seconds (for quick checks);
    /// <paramref name="progress"/> hears how far it has come (0 to 1), from the rendering threads;
    /// <paramref name="threads"/> limits how many threads render at once (1: all on the calling thread).
    /// </summary>
    public static RenderedSong Render(Score score, double? maxSeconds = null, Action<float>? progress = null, int? threads = null,
        CancellationToken cancel = default)
    {
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = threads ?? -1, CancellationToken = cancel };
        var clock = Stopwatch.StartNew();
        bool loop = score.Description.Loop && maxSeconds is null;
        double seconds = Math.Min(score.Length, maxSeconds ?? double.MaxValue);
        int frames = (int)Math.Round(seconds * Dsp.SampleRate);
        int block = (int)(BlockSeconds * Dsp.SampleRate);
        var events = Events(score, frames);
        var buf = new Buffers(frames, block);
        int blocks = (frames + block - 1) / block;
        var firstOfBlock = new int[blocks + 1];
        for (int b = 0, e = 0; b <= blocks; b++)
        {
            while (e < events.Count && events[e].Start < b * block) e++;
            firstOfBlock[b] = e;
        }
        // The blocks are most of the work; the reverbs and the master take the last part of the bar.
        int blocksDone = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            int p = pass;
            Parallel.For(0, (blocks + 1 - p) / 2, parallel, () => new float[block], (k, _, scratch) =>
            {
                int b = 2 * k + p;
                for (int e = firstOfBlock[b]; e < firstOfBlock[b + 1]; e++)
                {
                    // called off between notes, not blocks: a worker of low priority on a busy machine takes long over a block
                    if (cancel.IsCancellationRequested) return scratch;
                    RenderEvent(score, events[e], scratch, buf);
                }
                progress?.Invoke(0.8f * Interlocked.Increment(ref blocksDone) / (blocks + 1));
                return scratch;
            }, _ => { });
        }
        cancel.ThrowIfCancellationRequested();
        if (loop) FoldTail(buf, frames, block);
        var (instSend, vocSend) = (buf.InstSend!, buf.VocSend!);
        buf.InstSend = buf.VocSend = null;
        void InstrumentalReverb() => ApplyReverb(instSend, buf.Inst, frames, loop, 0.84f, 0.3f, 0.9f);
        void VocalReverb() => ApplyReverb(vocSend, buf.Voc, frames, loop, 0.8f, 0.35f, 0.7f);
        if (threads == 1)
        {
            InstrumentalReverb();
            VocalReverb();
        }
        else
        {
            Task.WaitAll(Task.Run(InstrumentalReverb), Task.Run(VocalReverb));
        }
        vocSend = null!;
        progress?.Invoke(0.95f);
        var (inst, voc) = (buf.Inst, buf.Voc);
        if (!loop && maxSeconds is null) Master.FadeOut(inst, voc, FadeSeconds);
        // the send has been read: it holds the master's gain curve
        var (peak, gain) = Master.Finish(inst, voc, TargetPeak, scratch: instSend);
        return new RenderedSong { Instrumental = inst, Vocals = voc, Peak = peak, Gain = gain, Elapsed = clock.Elapsed };
    }

    private static List<Ev> Events(Score s, int frames)
    {
        var list = new List<Ev>(s.Tones.Count + s.Drums.Count + s.Vocals.Count);
        for (int i = 0; i < s.Tones.Count; i++) Add(list, s.Tones[i].Time, Kind.Tone, i, frames);
        for (int i = 0; i < s.Drums.Count; i++) Add(list, s.Drums[i].Time, Kind.Drum, i, frames);
        for (int i = 0; i < s.Vocals.Count; i++) Add(list, s.Vocals[i].Time, Kind.Voice, i, frames);
        list.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind) : a.Index.CompareTo(b.Index));
        return list;
    }

    private static void Add(List<Ev> list, double time, Kind kind, int index, int frames)
    {
        int start = (int)Math.Round(time * Dsp.SampleRate);
        if (start >= 0 && start < frames) list.Add(new Ev(start, kind, index));
    }

    private static void RenderEvent(Score s, in Ev e, float[] scratch, Buffers buf)
    {
        uint seed = (uint)(e.Index * 2654435761u) ^ ((uint)e.Kind << 28) ^ (uint)s.Description.Seed;
        int len;
        float pan, send;
        bool vocal = false;
        switch (e.Kind)
        {
            case Kind.Tone:
                var t = s.Tones[e.Index];
                len = Instruments.Render(t, scratch, seed);
                (pan, send) = Mix.Tone(t);
                break;
            case Kind.Drum:
                var d = s.Drums[e.Index];
                len = Synth.Drums.Render(d, s.Kit, scratch, seed);
                (pan, send) = Mix.Drum(d.Drum);
                break;
            default:
                var v = s.Vocals[e.Index];
                var voice = v.Singer == Singer.Player ? Voices.Player : s.OpponentVoice;
                len = VoiceSynth.Render(v, voice, scratch, seed);
                for (int i = 0; i < len; i++) scratch[i] *= VocalLevel;
                pan = voice.Pan;
                send = 0.14f;
                vocal = true;
                break;
        }
        float gl = MathF.Cos((pan + 1f) * MathF.PI / 4f), gr = MathF.Sin((pan + 1f) * MathF.PI / 4f);
        var (lr, tail, sd) = vocal ? (buf.Voc, buf.VocTail, buf.VocSend!) : (buf.Inst, buf.InstTail, buf.InstSend!);
        len = Math.Min(len, buf.Frames + tail.Length / 2 - e.Start);
        for (int i = 0; i < len; i++)
        {
            float x = scratch[i];
            int j = e.Start + i;
            var bus = lr;
            int k = 2 * j;
            if (j >= buf.Frames) { bus = tail; k -= 2 * buf.Frames; }
            bus[k] += x * gl;
            bus[k + 1] += x * gr;
            sd[j] += x * send;
        }
    }

    /// <summary>A loop's notes ring on past its end; their tails belong at its start.</summary>
    private static void FoldTail(Buffers b, int frames, int extra)
    {
        for (int i = 0; i < 2 * Math.Min(extra, frames); i++)
        {
            b.Inst[i] += b.InstTail[i];
            b.Voc[i] += b.VocTail[i];
        }
        foreach (var a in new[] { b.InstSend!, b.VocSend! })
            for (int i = 0; i < extra && i < frames; i++) a[i] += a[frames + i];
    }

    private static void ApplyReverb(float[] send, float[] stereo, int frames, bool loop, float room, float damp, float wet)
    {
        var rev = new Reverb(room, damp);
        if (loop)
        {
            // run the loop's last seconds first so the echo at its start is the echo of its end
            int warm = Math.Min(frames, 4 * Dsp.SampleRate);
            rev.Process(send, null, frames - warm, frames, wet);
        }
        rev.Process(send, stereo, 0, frames, wet);
    }
}

/// <summary>Where each part sits in the stereo field and how much of it goes to the reverb.</summary>
internal static class Mix
{
    public static (float Pan, float Send) Tone(in ToneNote t) => t.Sound switch
    {
        Instrument.SynthBass or Instrument.UprightBass or Instrument.CelloBass or Instrument.SlapBass
            or Instrument.RockBass or Instrument.SubBass => (0f, 0.02f),
        Instrument.Bell or Instrument.Vibes or Instrument.SquareLead or Instrument.Flute or Instrument.Organ => (0.35f, 0.4f),
        _ => (Math.Clamp((t.Midi - 61) / 10f, -0.45f, 0.45f), 0.3f),
    };

    public static (float Pan, float Send) Drum(Drum d) => d switch
    {
        Music.Drum.Kick => (0f, 0.02f),
        Music.Drum.Snare => (0.05f, 0.25f),
        Music.Drum.Hat or Music.Drum.OpenHat => (0.3f, 0.08f),
        Music.Drum.Perc => (-0.3f, 0.15f),
        Music.Drum.Crash => (-0.25f, 0.2f),
        _ => (0.15f, 0.2f),
    };
}
