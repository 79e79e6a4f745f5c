using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// The audio offset calibration: plays a steady click and measures how late the player taps to it. Each
/// tap's offset shows at once under its beat; at the end the median is suggested and Apply stores it as
/// the audio offset. The clicks' clock is their track's position as heard, the same clock a song plays by.
/// While a run is on, its keys are taps: Space and the arrows neither press nor move the keyboard focus.
/// </summary>
public sealed class UICalibration : UICanvas, IFocusScope
{
    public Label? status;
    public Label? lastTap;
    public Label? suggestion;
    public Button? btnStart;
    public Button? btnApply;
    public Button? btnClose;
    /// <summary>The big pad that a click or a tap key presses.</summary>
    public KeyPointerBinding? pad;
    /// <summary>One mark and one offset text per measured beat.</summary>
    public List<Image> beatMarks = new();
    public List<Label> beatTexts = new();

    public static readonly Color Pending = new(1, 1, 1, 0.22f);
    public static readonly Color Tapped = Color.FromHex("#6CF25A");
    public static readonly Color Current = Color.FromHex("#FFD34D");

    private AudioSource? clicks;
    // Follows the click track as heard, and places a tap at its own moment between frames.
    private readonly MusicClock clock = new();
    private AudioClip? track;
    private CalibrationRun? run;
    private bool running;
    /// <summary>Where the run says it is under way, so no full-screen ad covers it (set by the scene builder).</summary>
    public Halcyon.Services.TimedInteractions? interactions;

    /// <summary>The run in progress or last finished (null before the first start).</summary>
    public CalibrationRun? Run => run;
    public bool IsRunning => running;

    /// <summary>The focus rests while the clicks play: Space there is a tap, not a press of the focused button.</summary>
    public bool TakesFocus => !running;

    /// <summary>Seconds of the click track as heard at this frame's start; negative while it is not running.</summary>
    public double HeardSeconds => running ? clock.Now : -1;

    protected override void Awake()
    {
        btnStart?.OnClick.AddListener(StartRun);
        btnApply?.OnClick.AddListener(Apply);
        btnClose?.OnClick.AddListener(() => Show(false, true));
        if (AudioSystem.Shared is { } mixer) clicks = new AudioSource(mixer) { outputAudioMixerGroup = SoundMix.Effects };
    }

    protected override void OnDestroy()
    {
        clicks?.Dispose();
        clock.Dispose();
    }

    protected override void OnEnable()
    {
        run = null;
        SetRunning(false);
        ShowRun();
    }

    protected override void OnDisable() => StopRun();

    public void StartRun()
    {
        if (clicks == null) return;
        track ??= CalibrationRun.BuildTrack();
        run = new CalibrationRun();
        clicks.clip = track;
        clicks.Play();
        clock.Follow(clicks);
        SetRunning(true);
        // Space and the lane keys tap the pad.
        var keys = new List<Key> { Key.Space };
        foreach (var bindings in new[] { GameServices.Settings?.KeyBindings ?? KeyBindings.Defaults, GameServices.Settings?.PadBindings ?? KeyBindings.PadDefaults })
            for (int lane = 0; lane < 4; lane++)
            {
                var (main, alt) = bindings.Lane(lane);
                keys.Add(main);
                keys.Add(alt);
            }
        pad?.Bind(keys.Distinct().ToArray());
        ShowRun();
    }

    private void SetRunning(bool on)
    {
        running = on;
        interactions?.Set(Halcyon.Services.TimedInteraction.CalibrationRun, on);
    }

    private void StopRun()
    {
        SetRunning(false);
        clicks?.Stop();
        clock.Stop();
    }

    /// <summary>A tap that happened at host moment <paramref name="hostSeconds"/> (the press's own timestamp).</summary>
    public void Tap(double hostSeconds)
    {
        if (!running || run == null) return;
        double seconds = clock.At(hostSeconds);
        if (seconds < 0) return;
        if (run.Tap(seconds) != null) ShowRun();
    }

    protected override void Update()
    {
        if (!running || run == null) return;
        // The track has played out (or stopped): the run is over.
        if (clicks == null || !clicks.isPlaying || clock.Now >= CalibrationRun.EndSeconds)
        {
            StopRun();
            ShowRun();
            return;
        }
        ShowCurrentBeat(clock.Now);
    }

    private static string SignedMs(int ms) => ms > 0 ? "+" + ms : ms.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Apply()
    {
        if (run?.SuggestedMs is not { } ms || GameServices.Settings is not { } settings) return;
        settings.AudioOffsetMs = ms;
        Show(false, true);
    }

    private void ShowCurrentBeat(double seconds)
    {
        int beat = (int)Math.Floor((seconds - CalibrationRun.BeatTime(0)) / CalibrationRun.BeatSeconds + 0.5);
        for (int i = 0; i < beatMarks.Count; i++)
        {
            if (run!.Offsets[i] != null) continue;
            beatMarks[i].Color = i == beat ? Current : Pending;
        }
        if (status != null && seconds < CalibrationRun.BeatTime(0) - CalibrationRun.BeatSeconds / 2)
            status.Text = "Listen: four clicks to find the beat…";
        else if (status != null)
            status.Text = "Tap on every click.";
    }

    private void ShowRun()
    {
        for (int i = 0; i < beatMarks.Count; i++)
        {
            var offset = run?.Offsets[i];
            beatMarks[i].Color = offset != null ? Tapped : Pending;
            // Just the signed number: the cells are narrow, the unit stands above them.
            if (i < beatTexts.Count) beatTexts[i].Text = offset is { } o ? SignedMs((int)Math.Round(o)) : "";
        }
        if (lastTap != null)
            lastTap.Text = run?.LastOffsetMs is { } last ? $"Last tap: {GameplayOptions.Milliseconds((int)Math.Round(last))}" : "";
        var suggested = run?.SuggestedMs;
        if (suggestion != null)
        {
            suggestion.Text = suggested is { } s
                ? $"Suggested offset: {GameplayOptions.Milliseconds(s)} (median of {run!.TapCount} taps)"
                : run != null && !running ? $"Too few taps: tap at least {CalibrationRun.MinTaps} of the {CalibrationRun.Beats} clicks." : "";
        }
        if (status != null)
        {
            status.Text = run == null
                ? $"Press Start, listen to four clicks, then tap Space, a lane key or the pad on each of the next {CalibrationRun.Beats}."
                : running ? "Listen: four clicks to find the beat…" : "Done. Apply the suggestion, or run it again.";
        }
        if (btnStart?.Caption is Label caption) caption.Text = run == null ? "Start" : "Again";
        if (btnStart != null) btnStart.Interactable = !running;
        if (btnApply != null) btnApply.Interactable = !running && suggested != null;
    }
}
