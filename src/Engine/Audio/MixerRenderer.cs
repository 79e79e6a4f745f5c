/*
 * Mixes the voices that other threads ask for into the device's stereo output. Render applies the
 * newest intents once per call through Apply, then works in chunks: MixVoice adds each playing
 * voice to the chunk through MixFrames, the sum is clamped and metered, and only then does the
 * mixed count move on. While a chunk is mixed, that count is therefore the position of its first
 * frame, and timeline entries are dated from it. The voices belong to the audio thread alone;
 * other threads see the mixed count, the ended generations and the timeline.
 */
namespace Engine.Audio;

/// <summary>
/// The audio thread's half of the mixer: takes the newest intents at the start of each block, mixes
/// every playing voice into interleaved stereo and records each change on the timeline. Allocates
/// nothing and takes no lock.
/// </summary>
internal sealed class MixerRenderer(int voiceCount, IntentTripleBuffer intents, VoiceTimeline timeline, SpectrumMeter meter)
{
    /// <summary>
    /// Longer outputs are cut into chunks of this size: 1200 frames are mixed as 512, 512 and 176.
    /// </summary>
    public const int ChunkFrames = 512;

    /// <summary>Volume changes glide over this many frames (3 ms) so that they do not click.</summary>
    private const int RampFrames = 128;

    /// <summary>
    /// What the audio thread knows of one voice. Gain is the level asked for and AppliedGain the
    /// level reached so far; they differ only while RampLeft frames of a glide remain, each adding
    /// RampStep. Position counts clip frames, and while the clip loads it may run past the length
    /// that the clip turns out to have.
    /// </summary>
    private struct Voice
    {
        public AudioClip? Clip;
        /// <summary>
        /// Tells one use of the voice from the next. It starts at 0, so an intent of generation 0
        /// starts nothing on a fresh voice.
        /// </summary>
        public int Generation;
        public bool Active, Paused, Loop;
        public float Gain, AppliedGain, RampStep;
        public int RampLeft;
        public long Position;
        public long KnownLength; // -1 while the clip loads
    }

    private readonly Voice[] voices = new Voice[voiceCount];
    private readonly int[] endedGenerations = new int[voiceCount];
    private long mixed;

    /// <summary>Frames mixed so far; any thread.</summary>
    public long MixedFrames => Volatile.Read(ref mixed);

    /// <summary>The generation each voice last finished by reaching its end; any thread.</summary>
    public int EndedGeneration(int voice) => Volatile.Read(ref endedGenerations[voice]);

    /// <summary>Audio thread: fills <paramref name="output"/> (interleaved stereo) with the next frames.</summary>
    public void Render(Span<float> output)
    {
        // Null leaves the voices as they are, and they play on.
        var newest = intents.TakeNewest();
        if (newest != null) Apply(newest);

        for (int done = 0; done < output.Length; done += ChunkFrames * 2)
        {
            var chunk = output.Slice(done, Math.Min(ChunkFrames * 2, output.Length - done));
            // Voices add to what is in the chunk, so it must start silent.
            chunk.Clear();
            int frames = chunk.Length / 2;
            for (int v = 0; v < voices.Length; v++)
            {
                if (voices[v].Active && !voices[v].Paused)
                    MixVoice(v, chunk, frames);
            }
            // A sample that is not a number would pass a clamp and stick in the meter's filter for good.
            foreach (ref float s in chunk)
                s = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
            meter.Feed(chunk);
            Volatile.Write(ref mixed, mixed + frames);
        }
    }

    private void Apply(VoiceIntent[] wanted)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            ref readonly var w = ref wanted[i];
            ref var v = ref voices[i];
            // A new generation replaces the voice whole, with no glide: position, ramp and length
            // start afresh and the first frame has the full gain. If the new intent is inactive, a
            // mark is written only when it silences a voice that was active.
            if (w.Generation != v.Generation)
            {
                bool wasActive = v.Active;
                v = new Voice { Generation = w.Generation, KnownLength = -1 };
                if (w.Active && w.Clip != null)
                {
                    v.Clip = w.Clip;
                    v.Active = true;
                    v.Paused = w.Paused;
                    v.Loop = w.Loop;
                    v.Gain = v.AppliedGain = w.Gain;
                    var data = w.Clip.Data;
                    if (data.IsFinal) v.KnownLength = data.Frames;
                    Mark(i, mixed);
                }
                else if (wasActive)
                {
                    Mark(i, mixed);
                }
                continue;
            }
            // A voice that ended or was stopped stays so, even if its intent still says active,
            // until a new generation comes.
            if (!v.Active) continue;
            if (!w.Active)
            {
                // A stop writes no ended generation, which is kept for voices that ran to their
                // end.
                v.Active = false;
                Mark(i, mixed);
                continue;
            }
            if (w.Paused != v.Paused || w.Loop != v.Loop)
            {
                v.Paused = w.Paused;
                v.Loop = w.Loop;
                Mark(i, mixed);
            }
            if (w.Gain != v.Gain)
            {
                v.Gain = w.Gain;
                // The glide starts from the level reached, not from the old target, so a change in
                // mid-glide makes no jump. From 1 to 0.5 each frame takes off 0.5/128; if 1 is
                // asked for again halfway, the new glide starts at 0.75.
                v.RampStep = (v.Gain - v.AppliedGain) / RampFrames;
                v.RampLeft = RampFrames;
            }
        }
    }

    private void MixVoice(int index, Span<float> chunk, int frames)
    {
        ref var v = ref voices[index];
        var data = v.Clip!.Data;
        if (!data.IsFinal)
        {
            v.Position += frames; // still loading: silence, but time goes on
            return;
        }
        long chunkStart = mixed;
        long length = data.Frames;
        // The first chunk after loading: the length is now known and the timeline is told. A
        // looping voice is put where it would be had it played all along: 2500 silent frames into
        // a 1000-frame clip gives position 500. A voice that does not loop and is already past its
        // length ends at once below.
        if (v.KnownLength < 0)
        {
            v.KnownLength = length;
            if (v.Loop && length > 0) v.Position %= length;
            Mark(index, chunkStart);
        }

        int at = 0;
        while (at < frames)
        {
            if (v.Position >= length)
            {
                // An empty clip ends even when it loops; otherwise this loop would take 0 frames
                // for ever.
                if (!v.Loop || length == 0)
                {
                    End(index, chunkStart + at);
                    return;
                }
                v.Position = 0;
            }
            // Each pass takes the longest run with no clip end and no change of slope in it. With
            // 128 ramp frames left, a 512-frame chunk is mixed as 128 and then 384. A clip that
            // ends inside the chunk is dated to the exact frame.
            int take = (int)Math.Min(frames - at, length - v.Position);
            if (v.RampLeft > 0)
            {
                take = Math.Min(take, v.RampLeft);
                MixFrames(data, v.Position, chunk.Slice(at * 2, take * 2), v.AppliedGain, v.RampStep);
                v.RampLeft -= take;
                // The last step sets the target itself, so that rounding errors do not stay in the
                // gain. An unfinished ramp carries on in the next chunk.
                v.AppliedGain = v.RampLeft == 0 ? v.Gain : v.AppliedGain + v.RampStep * take;
            }
            else
            {
                MixFrames(data, v.Position, chunk.Slice(at * 2, take * 2), v.Gain, 0f);
            }
            v.Position += take;
            at += take;
        }
    }

    /// <summary>
    /// Adds a run of clip frames to the target, whose length sets how many are read; the caller
    /// keeps the run inside the clip. The first frame gets the gain as given, and the step is added
    /// after each frame, so both channels of a frame share one gain.
    /// </summary>
    private static void MixFrames(ClipData data, long position, Span<float> target, float gain, float step)
    {
        var samples = data.Samples;
        int frames = target.Length / 2;
        // 16-bit samples to floats, folded into the gain.
        const float unit = 1f / ClipData.FullScale;
        float g = gain * unit;
        step *= unit;
        if (data.Channels == 1)
        {
            var src = samples.AsSpan((int)position, frames);
            for (int f = 0; f < frames; f++, g += step)
            {
                float s = src[f] * g;
                target[f * 2] += s;
                target[f * 2 + 1] += s;
            }
        }
        else
        {
            var src = samples.AsSpan((int)position * 2, frames * 2);
            // With a steady gain the channels need not be told apart, and one plain loop does for
            // both.
            if (step == 0)
            {
                for (int i = 0; i < src.Length; i++) target[i] += src[i] * g;
            }
            else
            {
                for (int i = 0; i < src.Length; i += 2, g += step)
                {
                    target[i] += src[i] * g;
                    target[i + 1] += src[i + 1] * g;
                }
            }
        }
    }

    private void End(int index, long atSample)
    {
        ref var v = ref voices[index];
        v.Active = false;
        // Set to the clip's end because a voice that was still loading may have counted past it.
        v.Position = v.KnownLength;
        timeline.Write(index, new VoiceTimeline.Anchor
        {
            MixSample = atSample, Position = v.Position, Length = v.KnownLength,
            Generation = v.Generation, Marks = VoiceTimeline.Mark.Ended,
        });
        // Published after the timeline entry, so that a thread which sees this generation as ended
        // does not get ahead of the entry.
        Volatile.Write(ref endedGenerations[index], v.Generation);
    }

    /// <summary>
    /// Records the voice as it stands, so callers change its fields first. A paused or stopped
    /// voice is written without the playing mark, and a length of -1 says that the clip is still
    /// loading.
    /// </summary>
    private void Mark(int index, long atSample)
    {
        ref var v = ref voices[index];
        var marks = VoiceTimeline.Mark.None;
        if (v.Active && !v.Paused) marks |= VoiceTimeline.Mark.Playing;
        if (v.Loop) marks |= VoiceTimeline.Mark.Loop;
        timeline.Write(index, new VoiceTimeline.Anchor
        {
            MixSample = atSample, Position = v.Position, Length = v.KnownLength,
            Generation = v.Generation, Marks = marks,
        });
    }
}
