using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>Where a clip's sample data stands.</summary>
public enum AudioLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// A piece of sound: interleaved 16-bit PCM (mono or stereo) at the mixer's rate.
/// Clips from memory are loaded at once; clips from files or renderers load on a worker after
/// <see cref="LoadAudioData"/>, and the main thread polls <see cref="LoadState"/>. Until its data
/// arrives a clip plays as silence; a clip that fails to load is logged and stays silent.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<Action<float>, Pcm16Audio>? producer;
    private readonly string origin;
    private volatile TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int generation;
    private volatile ClipData data = ClipData.Pending;
    private volatile AudioLoadState state;
    private int loadStarted;

    /// <summary>A clip from samples in memory, converted to the mixer's format at once.</summary>
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0 || channels <= 0)
            throw new ArgumentException($"Clip \"{name}\" has an invalid format: {sampleRate} Hz, {channels} channels.");
        Name = name;
        origin = name;
        loadStarted = 1;
        Publish(Pcm16Audio.FromFloats(new PcmAudio(samples, sampleRate, channels)), leavesGarbage: false);
    }

    private AudioClip(string name, string origin, Func<Action<float>, Pcm16Audio> producer, float expectedLength, bool leavesGarbage)
    {
        Name = name;
        this.origin = origin;
        this.producer = producer;
        this.expectedLength = expectedLength;
        this.leavesGarbage = leavesGarbage;
    }

    private readonly float expectedLength;
    // Whether loading leaves large temporary arrays behind (float decoding), to be given back at once.
    private readonly bool leavesGarbage;

    /// <summary>A clip decoded from a WAV, OGG Vorbis, MP3 or FLAC file when its data is loaded.</summary>
    public static AudioClip FromFile(string path) =>
        new(Path.GetFileNameWithoutExtension(path), path, _ => AudioDecoder.DecodeFileForMixer(path), 0, leavesGarbage: true);

    /// <summary>A clip whose samples <paramref name="render"/> produces on a worker when its data is loaded.</summary>
    /// <param name="expectedLength">Seconds the clip will last, reported as <see cref="Length"/> until the samples arrive.</param>
    public static AudioClip FromRenderer(string name, Func<PcmAudio> render, float expectedLength = 0) =>
        new(name, name, _ => Pcm16Audio.FromFloats(render()), expectedLength, leavesGarbage: true);

    /// <summary>
    /// A clip whose samples <paramref name="render"/> produces on a worker, telling how far it has come
    /// (0 to 1) through the callback it is given; <see cref="LoadProgress"/> reads it.
    /// </summary>
    public static AudioClip FromRenderer(string name, Func<Action<float>, PcmAudio> render, float expectedLength = 0) =>
        new(name, name, report => Pcm16Audio.FromFloats(render(report)), expectedLength, leavesGarbage: true);

    /// <summary>
    /// A clip whose 16-bit samples <paramref name="load"/> produces on a worker (a long song read from a
    /// cache), telling how far it has come; they are kept as they are, with no float copy on the way.
    /// </summary>
    /// <remarks>The samples must be in the mixer's format: mono or stereo at <see cref="AudioMixer.SampleRate"/>.</remarks>
    public static AudioClip FromPcm16(string name, Func<Action<float>, Pcm16Audio> load, float expectedLength = 0) =>
        new(name, name, report =>
        {
            var pcm = load(report);
            if (pcm.SampleRate != AudioMixer.SampleRate || pcm.Channels is not (1 or 2))
                throw new InvalidDataException($"{pcm.SampleRate} Hz, {pcm.Channels} channels is not the mixer's format");
            return pcm;
        }, expectedLength, leavesGarbage: false);

    public string Name { get; }

    /// <summary>
    /// This clip from <paramref name="fromSeconds"/> on, played <paramref name="rate"/> times as fast: its pitch
    /// kept (time-stretched), or moving with the rate when <paramref name="pitchFollows"/>. A new clip, made on
    /// a worker once this one's data is in; it fails, with this clip's reason, when this one cannot load.
    /// </summary>
    public AudioClip AtRate(double rate, double fromSeconds, bool pitchFollows)
    {
        LoadAudioData();
        var stopping = Core.BackgroundWork.Stopping;
        string name = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Name} at {rate:0.00}x from {fromSeconds:0.###} s{(pitchFollows ? ", pitch following" : "")}");
        return FromPcm16(name, report =>
        {
            LoadCompletion.Wait(stopping);
            var d = data;
            if (state != AudioLoadState.Loaded) throw new InvalidDataException($"\"{Name}\" could not be read: {FailureReason ?? "it was put away"}");
            var pcm = new Pcm16Audio(d.Samples, AudioMixer.SampleRate, d.Channels);
            long start = (long)Math.Round(fromSeconds * AudioMixer.SampleRate);
            return pitchFollows ? TimeStretch.Resampled(pcm, rate, start) : TimeStretch.Stretch(pcm, rate, start, report);
        }, (float)Math.Max(0, (Length - fromSeconds) / rate));
    }

    /// <summary>
    /// A copy of the interleaved samples at <see cref="SampleRate"/> as floats; empty until loaded. The clip
    /// keeps them as 16-bit PCM (half the memory of a song's two tracks), so each call converts them anew.
    /// </summary>
    public float[] Samples => data.ToFloats();

    /// <summary>The mixer's rate once loaded, 0 before.</summary>
    public int SampleRate => data.Channels == 0 ? 0 : AudioMixer.SampleRate;

    /// <summary>1 or 2 once loaded, 0 before (and after a failure).</summary>
    public int Channels => data.Channels;

    public AudioLoadState LoadState => state;

    /// <summary>How far loading has come, 0 to 1: 1 once loaded (and after a failure), else what the producer last reported.</summary>
    public float LoadProgress => state is AudioLoadState.Loaded or AudioLoadState.Failed ? 1f : Volatile.Read(ref progress);

    private float progress;

    /// <summary>Why loading failed, or null.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>Length in seconds: of the samples once loaded; before, the expected length given at creation (else 0).</summary>
    public float Length => state == AudioLoadState.Loaded || expectedLength <= 0
        ? (float)data.Frames / AudioMixer.SampleRate
        : expectedLength;

    /// <summary>Completes (never faults) once the clip is <see cref="AudioLoadState.Loaded"/> or <see cref="AudioLoadState.Failed"/>.</summary>
    public Task LoadCompletion => completion.Task;

    /// <summary>What the mixer reads; one reference, so samples and channel count never tear.</summary>
    internal ClipData Data => data;

    /// <summary>
    /// Reads frames from <paramref name="startFrame"/> on into <paramref name="into"/> as mono (the channels'
    /// mean), silence past the end; 0 frames while not loaded. Returns the frames that were in the clip.
    /// </summary>
    public int ReadMono(long startFrame, Span<float> into)
    {
        var d = data;
        into.Clear();
        if (d.Channels == 0 || startFrame < 0) return 0;
        int frames = (int)Math.Clamp(d.Frames - startFrame, 0, into.Length);
        float scale = 1f / (ClipData.FullScale * d.Channels);
        for (int i = 0; i < frames; i++)
        {
            long at = (startFrame + i) * d.Channels;
            int sum = 0;
            for (int c = 0; c < d.Channels; c++) sum += d.Samples[at + c];
            into[i] = sum * scale;
        }
        return frames;
    }

    /// <summary>
    /// Starts loading on a worker if it has not started; returns at once. Main thread.
    /// Returns false only when loading has failed.
    /// </summary>
    public bool LoadAudioData()
    {
        if (Interlocked.Exchange(ref loadStarted, 1) == 0) StartLoading();
        return state != AudioLoadState.Failed;
    }

    // Apart from LoadAudioData, whose callers poll it every frame: the worker's closure is made only here.
    private void StartLoading()
    {
        state = AudioLoadState.Loading;
        int g = Volatile.Read(ref generation);
        Core.BackgroundWork.Run(() => Load(g));
    }

    /// <summary>
    /// Drops the samples of a clip that can load them again (from a file or a renderer), so songs that
    /// are not playing do not hold their audio. A load still under way is discarded. Main thread; the
    /// clip must not be playing.
    /// </summary>
    public void UnloadAudioData()
    {
        if (producer == null || state == AudioLoadState.Unloaded) return;
        Interlocked.Increment(ref generation);
        data = ClipData.Pending;
        state = AudioLoadState.Unloaded;
        Volatile.Write(ref progress, 0f);
        FailureReason = null;
        completion.TrySetResult();
        completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref loadStarted, 0);
    }

    private void Load(int g)
    {
        try
        {
            var pcm = producer!(p =>
            {
                if (g == Volatile.Read(ref generation)) Volatile.Write(ref progress, Math.Clamp(p, 0f, 1f));
            });
            if (g != Volatile.Read(ref generation)) return;
            Publish(pcm, leavesGarbage);
        }
        catch (OperationCanceledException)
        {
            // The world that asked for it has ended: nobody will play it, and a new world may ask again.
            if (g != Volatile.Read(ref generation)) return;
            state = AudioLoadState.Unloaded;
            Volatile.Write(ref loadStarted, 0);
            completion.TrySetResult();
            completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        catch (Exception e)
        {
            if (g != Volatile.Read(ref generation)) return;
            FailureReason = e.Message;
            data = ClipData.Failed;
            state = AudioLoadState.Failed;
            Log.Error($"Audio: could not load \"{origin}\": {e.Message}");
            completion.TrySetResult();
        }
    }

    private void Publish(Pcm16Audio pcm, bool leavesGarbage)
    {
        data = new ClipData(pcm.Samples, pcm.Channels);
        state = AudioLoadState.Loaded;
        completion.TrySetResult();
        // A song's decoded floats are tens of megabytes of garbage now; the game allocates nothing while a
        // song plays, so no collection would come for them. A background collection gives them back.
        if (leavesGarbage && (long)pcm.Samples.Length * sizeof(float) >= ReleaseAfterBytes)
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>Decoded sizes from which a clip's load is followed by a background collection.</summary>
    private const long ReleaseAfterBytes = 8 << 20;

    public override string ToString() => $"AudioClip {Name} ({state})";
}

/// <summary>
/// Immutable sample data as the mixer sees it: interleaved 16-bit PCM, which is what the songs are made
/// and shipped at, in half the memory of floats.
/// </summary>
internal sealed class ClipData
{
    /// <summary>Not loaded yet: silence of unknown length.</summary>
    public static readonly ClipData Pending = new([], 0, isFinal: false);

    /// <summary>Failed: silence of length 0.</summary>
    public static readonly ClipData Failed = new([], 0, isFinal: true);

    /// <summary>The value of a full-scale 1.0 (see <see cref="Pcm16Audio.FullScale"/>).</summary>
    public const float FullScale = Pcm16Audio.FullScale;

    public ClipData(short[] samples, int channels, bool isFinal = true)
    {
        Samples = samples;
        Channels = channels;
        Frames = channels == 0 ? 0 : samples.Length / channels;
        IsFinal = isFinal;
    }

    /// <summary>Interleaved samples, 32768 to a full-scale 1.0.</summary>
    public short[] Samples { get; }

    /// <summary>The samples as floats (a new array).</summary>
    public float[] ToFloats() => new Pcm16Audio(Samples, AudioMixer.SampleRate, Channels).ToFloats().Samples;

    public int Channels { get; }
    public long Frames { get; }

    /// <summary>False while loading: the length is not known yet.</summary>
    public bool IsFinal { get; }
}
