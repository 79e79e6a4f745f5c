using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Halcyon.Database;
using Halcyon.Tests.Support;
using Halcyon.Tovo;

namespace Halcyon.Tests.Gameplay;

/// <summary>
/// The whole game booted headless, with a song made in code (a hand-written chart and silent tracks)
/// added to its catalogue, and helpers that let a test read like the rule it checks.
/// </summary>
public sealed class Duel : IDisposable
{
    public const string SongId = "Test Duel";
    /// <summary>Pointer ids of the test's fingers, one per lane.</summary>
    private const int FingerBase = 3000;

    private readonly GameHarness harness;
    private double playStart;

    /// <summary>Every end of a game, in order (true: won).</summary>
    public List<bool> Ends { get; } = new();
    /// <summary>Every interstitial placement the gameplay screens asked for, with the real time it was asked at.</summary>
    public List<(string placement, double at)> Interstitials { get; } = new();

    private Duel(GameHarness harness)
    {
        this.harness = harness;
        Gm.GameEnded += Ends.Add;
        HalcyonAdManager.InterstitialAsked += OnInterstitial;
    }

    /// <summary>Boots the game into the lobby, the bot off; the house ad network fills nothing unless <paramref name="ads"/> says otherwise.</summary>
    public static Duel Start(Halcyon.Services.IHouseAdSettings? ads = null)
    {
        // The game's world, set up before it boots.
        TestWorld.Ensure();
        GameServices.Launch = new LaunchOptions();
        var harness = GameHarness.Start(ads: ads);
        if (!harness.RunUntil(() => GameServices.Boot.LoadingFaded != null && DatabaseManager.Instance?.IsInitialzed == true, 10))
            throw new InvalidOperationException("the game did not reach the lobby");
        return new Duel(harness);
    }

    public GameHarness Harness => harness;
    public GameplayManager Gm => GameplayManager.Instance!;
    public SpawnNoteManager Spawner => Gm.spawnNoteManager!;
    public UIGameplayManager Screen => UIGameplayManager.Instance!;
    public UIGameplayInfo Info => Screen.uiGameplayInfo!;
    public SyncMeter Sync => Gm.GameObject.GetComponent<SyncMeter>()!;
    public AutoplayBot Bot => Gm.GameObject.GetComponent<AutoplayBot>()!;
    /// <summary>The main scene's screens: the end screens among them.</summary>
    public Halcyon.UI.UIController Ui => Tovo.GameManager.Instance!.uiController!;
    public SongData? Song { get; private set; }

    // ---- the song ----

    /// <summary>A chart of the given speed made of <paramref name="sections"/>.</summary>
    public static Song Chart(float speed, params Notes[] sections)
    {
        var chart = new Song { song = SongId, speed = speed, notes = sections.ToList() };
        chart.playerNotes = sections.Sum(s => s.sectionData.Count(n => n.IsPlayerNote(s.mustHitSection)));
        return chart;
    }

    /// <summary>A section: its side and its notes as (time ms, lane code 0-7, hold ms).</summary>
    public static Notes Section(bool mustHit, params (float time, int pos, float hold)[] notes) => new()
    {
        mustHitSection = mustHit,
        sectionData = notes.Select(n => new SectionNotes(n.time, n.pos, n.hold)).ToList(),
    };

    /// <summary>
    /// Adds the song to the catalogue under <paramref name="id"/> with silent tracks of <paramref name="musicSeconds"/>
    /// (or the given <paramref name="instrumental"/>), the chart on every difficulty.
    /// </summary>
    public SongData AddSong(Song chart, float musicSeconds, float timeDataOffset = 0, AudioClip? instrumental = null, string id = SongId)
    {
        var song = new SongData
        {
            song = id,
            clipSong = instrumental ?? Silence("instrumental", musicSeconds),
            clipVoice = Silence("vocals", musicSeconds),
            timeDataOffset = timeDataOffset,
            dataEasy = chart,
            dataNormal = chart,
            dataHard = chart,
        };
        DatabaseManager.Instance!.GetSongsDictionary()[id] = song;
        return Song = song;
    }

    private static AudioClip Silence(string name, float seconds) =>
        new(name, new float[(int)Math.Round(seconds * AudioMixer.SampleRate)], AudioMixer.SampleRate, 1);

    // ---- the game ----

    /// <summary>Starts the song as the play flow does; the clock of <see cref="SeekTo"/> counts from here.</summary>
    public void Play(Difficult diff = Difficult.HARD, bool mashup = false, string id = SongId)
    {
        Gm.SetupCameraInGame(true);
        Gm.Play(id, diff, mashup);
        playStart = Time.GameTime;
    }

    /// <summary>Starts the song played as <paramref name="play"/> says (a practice run); the clock of <see cref="SeekTo"/> counts from here.</summary>
    public void Play(PlayMode play, Difficult diff = Difficult.HARD)
    {
        Gm.SetupCameraInGame(true);
        Gm.IsMashup = false;
        Gm.Play(SongId, diff, play);
        playStart = Time.GameTime;
    }

    /// <summary>Seconds of game time since <see cref="Play"/>.</summary>
    public double SincePlay => Time.GameTime - playStart;

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since <see cref="Play"/> (the frame that reaches it included).</summary>
    public void SeekTo(double seconds)
    {
        // Guard against a clock that stands still (paused): a seek never runs forever.
        for (int guard = 0; SincePlay < seconds - 1e-6; guard++)
        {
            if (guard > 1_000_000) throw new InvalidOperationException($"the game clock did not reach {seconds} s");
            Step();
        }
    }

    /// <summary>Seconds of the song as heard (-1 while silent).</summary>
    public double Heard => AudioAssistant.Instance!.HeardTime;

    /// <summary>
    /// The heard position as the last frame's updates saw it: the stepped output mixes a frame's samples
    /// when the frame is drawn, after the notes have moved.
    /// </summary>
    public double HeardInFrame => Heard < 0 ? Heard : Heard - lastHostStep;

    private double lastHostStep;

    public void Step(int frames = 1, double? step = null)
    {
        var host = harness.Game.Host;
        host.Step(frames, step);
        lastHostStep = step ?? host.StepSeconds;
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunRealTime(double seconds, double? step = null)
    {
        double end = harness.Clock + seconds - 1e-9;
        while (harness.Clock < end) Step(1, step);
    }

    /// <summary>Runs frames (of <paramref name="step"/> seconds when given) until the condition holds; false when <paramref name="maxSeconds"/> of real time pass first.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double? step = null)
    {
        double end = harness.Clock + maxSeconds;
        while (!condition())
        {
            if (harness.Clock >= end) return false;
            Step(1, step);
        }
        return true;
    }

    // ---- the player ----

    public ButtonPress Button(int lane) => Gm.ControlButtons[lane];

    /// <summary>A finger goes down on the lane's button.</summary>
    public void PressLane(int lane) => EventSystem.PointerDown(FingerBase + lane, EventSystem.Center(Button(lane).RectTransform));

    /// <summary>The lane's finger is lifted.</summary>
    public void ReleaseLane(int lane) => EventSystem.PointerUp(FingerBase + lane, EventSystem.Center(Button(lane).RectTransform));

    public void TapLane(int lane)
    {
        PressLane(lane);
        ReleaseLane(lane);
    }

    /// <summary>A key goes down for one frame and up in the next, as the window reads the keyboard.</summary>
    public void PressKey(Engine.Input.Key key) => KeyTap.Tap(key, () => Step());

    /// <summary>A tap on a button of the gameplay screens (pause, resume, restart, home).</summary>
    public static void Tap(Engine.UI.Button button) => EventSystem.Tap(button.RectTransform);

    /// <summary>
    /// A player note put on the lane the way the spawner does, <paramref name="distance"/> units above the
    /// button line (negative: below it) now: its moment is that far ahead of the song's clock.
    /// </summary>
    public MusicNote NoteAt(int lane, float distance, float holdMs = 0)
    {
        var spawner = Spawner;
        var note = SimplePool.Spawn(spawner.NotePrefab!, isActive: true);
        note.Transform.SetParent(spawner.PlayerNoteContainer, worldPositionStays: false);
        note.Transform.LocalScale = Vector3.One;
        note.Transform.Position = spawner.StartPosition[lane].Position;
        note.gameplay = Gm;
        note.SetActive(lane, holdMs, Gm.NoteSpeed, true);
        note.measured = true;
        note.chartTime = (Gm.SongTime + distance / -(double)note.noteSpeed) * 1000;
        note.Place(Gm, Gm.SongTime);
        Gm.CurrentPlayerNotes[lane].Add(note);
        return note;
    }

    /// <summary>A player note whose head is on the line at song moment <paramref name="songSeconds"/>.</summary>
    public MusicNote NoteWithMoment(int lane, double songSeconds, float holdMs = 0)
    {
        var note = NoteAt(lane, 0, holdMs);
        note.chartTime = songSeconds * 1000;
        note.Place(Gm, Gm.SongTime);
        return note;
    }

    /// <summary>
    /// The lane's key (D F J K) goes down or up at host moment <paramref name="hostSeconds"/>, and the
    /// next frame (of <paramref name="step"/> seconds) delivers it, as the window's input does.
    /// </summary>
    public void KeyInNextFrame(int lane, bool down, double hostSeconds, double? step = null)
    {
        InputState.BeginFrame();
        InputState.SetKey(EventSystem.LaneKeys[lane], down, hostSeconds);
        Step(1, step);
        InputState.BeginFrame();
    }

    /// <summary>
    /// Adds the timing of every press the rules take by a note's head (ms, negative early) to
    /// <paramref name="offsets"/> until the returned handle is disposed.
    /// </summary>
    public IDisposable RecordHitOffsets(List<double> offsets)
    {
        void Record(NoteJudgement j)
        {
            if (j.HasOffset) offsets.Add(j.OffsetMs);
        }
        var rules = Gm.Rules;
        rules.Judged += Record;
        return new Unsubscribe(() => rules.Judged -= Record);
    }

    /// <summary>
    /// From 4.9 s after <see cref="Play"/>, presses <paramref name="lane"/> <paramref name="lateMs"/> after each of
    /// <paramref name="momentsMs"/> is heard, stepping by the millisecond; how late the rules judged each press (ms).
    /// </summary>
    public List<double> TapLate(IReadOnlyList<float> momentsMs, int lane, double lateMs)
    {
        var judged = new List<double>();
        using (RecordHitOffsets(judged))
        {
            SeekTo(4.9);
            int next = 0;
            while (next < momentsMs.Count)
            {
                Step(1, 0.001);
                if (HeardInFrame < momentsMs[next] / 1000.0 + lateMs / 1000) continue;
                TapLane(lane);
                next++;
            }
        }
        return judged;
    }

    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>How far above the line (units) the note's head is; negative below.</summary>
    public float DistanceOf(MusicNote note) => note.Transform.LocalPosition.Y - Gm.BtnLocalPosY;

    public int PlayerNotesInFlight => Gm.CurrentPlayerNotes.Values.Sum(l => l.Count);

    private void OnInterstitial(string placement) => Interstitials.Add((placement, harness.Clock));

    /// <summary>Fails when the game logged an error the test did not expect since it booted.</summary>
    public void AssertNoErrors() => harness.AssertNoErrors();

    public void Dispose()
    {
        HalcyonAdManager.InterstitialAsked -= OnInterstitial;
        Time.TimeScale = 1f;
        harness.Dispose();
    }
}
