using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Halcyon.Database;
using Halcyon.Utils;

namespace Halcyon.Tovo;

/// <summary>
/// Runs one duel: loads the song and chart, counts in the music, starts the spawner so every note
/// reaches its button at its moment in the music, and ends the game as a win (chart exhausted) or a loss
/// (health 0). Score, misses, battle health and every judgement are the duel's <see cref="Rules"/>: this
/// manager feeds them the song's clock, keeps the notes' pool in step with what they judged and tells
/// the stage who sings.
/// </summary>
public sealed class GameplayManager : Component
{
    private static readonly Engine.Core.PerWorld<GameplayManager> slot = new();

    public const float LeadIn = 5f;
    /// <summary>Seconds a practice loop counts in when it goes back to its start: "1", "go", and the passage again.</summary>
    public const float LoopLeadIn = 2f;
    public const int MaxBattleHealth = DuelRules.MaxHealth;

    public static GameplayManager? Instance { get => slot.Value; private set => slot.Value = value; }

    public string songID = "";
    public Difficult songDiff;
    public Camera? GameplayCamera;
    public SpawnNoteManager? spawnNoteManager;
    public List<ButtonPress> ControlButtons = new();
    /// <summary>The duel's rules for this game: the player's notes in flight, score, misses and battle health.</summary>
    public DuelRules<MusicNote> Rules { get; } = new();
    public Dictionary<int, List<MusicNote>> CurrentPlayerNotes => Rules.Lanes;
    public List<MusicNote> CurrentEnemyNotes = new();
    public float SpeedDefault = -768f;
    public float MoveLength = 1920f;
    private SongData? songData;
    private Song? songDiffData;
    private StageInfo? stageData;
    private Routine? corStart;
    private Routine? corNoteRunStart;
    private bool isPlaying;
    public int miss => Rules.Misses;
    public int score => Rules.Score;
    public int battleHealth => Rules.Health;
    private float btnLocalPosY;
    public float timeDelay;

    /// <summary>The player hit a note: lane and hold length (ms).</summary>
    public event Action<int, float>? OnPlayerSing;
    /// <summary>The player pressed at nothing in a lane.</summary>
    public event Action<int>? OnPlayerPressMiss;
    /// <summary>An opponent note reached the button line: lane and hold length (ms).</summary>
    public event Action<int, float>? OnEnemySing;

    // The player's timing settings, taken when a game starts so they hold for the whole song.
    private float scrollFactor = 1f;
    private float audioOffsetSeconds, visualOffsetSeconds;

    /// <summary>The player's factor on the chart's note speed (1: the chart's own). Travel time changes with it; judgement windows do not.</summary>
    public float ScrollFactor => scrollFactor;

    /// <summary>Seconds by which notes reach the line (and are judged) after their moment is mixed: the player's audio offset.</summary>
    public float AudioOffsetSeconds => audioOffsetSeconds;

    /// <summary>Seconds by which notes are drawn ahead of where they are judged: the player's visual offset.</summary>
    public float VisualOffsetSeconds => visualOffsetSeconds;

    /// <summary>The replay this game plays back, or null when the player plays: it pays nothing and stores nothing.</summary>
    public Replays.Replay? Watching { get; private set; }

    /// <summary>The settings that bear on judgement, as this game took them when it started: what a replay of it records.</summary>
    public Replays.PlaySettings PlaySettings { get; private set; } = new();

    /// <summary>Raised when the chart of a replay is done and its game about to be won: the replay hands the rules its last inputs first.</summary>
    public event Action? Winning;

    /// <summary>How this game's notes tell their lane.</summary>
    public LaneHint LaneHints { get; private set; }

    /// <summary>Where this game's judgement words show.</summary>
    public JudgementPlace JudgementPlace { get; private set; }

    /// <summary>This game shows the hit-error bar.</summary>
    public bool ShowsHitErrorBar { get; private set; }

    /// <summary>This game ticks on the effects channel at every hit.</summary>
    public bool SoundsHits { get; private set; }

    /// <summary>Speed of this game's notes in units per second (negative: down the lane).</summary>
    public float NoteSpeed => SpeedDefault * (songDiffData?.speed ?? 1f) * scrollFactor;

    /// <summary>Seconds a note takes from its start to the button line.</summary>
    public float TravelTime => MoveLength / -NoteSpeed;

    public bool IsMashup { get; set; }
    public bool IsPlaying => isPlaying;
    /// <summary>A game has started and its music has not yet: the five-second count-in.</summary>
    public bool IsCountingIn => corStart != null;
    public float BtnLocalPosY => btnLocalPosY;
    public SongData? SongData => songData;
    public Song? SongDiffData => songDiffData;
    public StageInfo? StageData => stageData;

    /// <summary>What the last won game paid (decided and paid when it was won); the result carries it to the win screen.</summary>
    public PlayerData.SongReward? Reward { get; private set; }

    /// <summary>Raised once when a game ends: true for a win. The end screens and the run report listen.</summary>
    public event Action<bool>? GameEnded;

    /// <summary>Raised when a started game is given up because its music cannot sound, with the reason for the player.</summary>
    public event Action<string>? MusicRefused;

    /// <summary>The readiness of the current song's music; the count-in waits for it.</summary>
    public SongAudioReadiness? Audio { get; private set; }

    /// <summary>Raised when a game is started (the run report listens).</summary>
    public event Action<GameplayManager>? Started;

    /// <summary>How a song's music is played; the gameplay scene sets the song player.</summary>
    public AudioAssistant? Music => AudioAssistant.Instance;

    /// <summary>
    /// The song as heard, in seconds of the music (negative during the count-in): what moves the notes,
    /// feeds the spawner and places presses. It stands still while paused.
    /// </summary>
    public MusicClock SongClock { get; } = new();

    // The player's audio offset holds the song's moments back against the heard music (notes reach the
    // line and are judged that much later); the visual offset draws them ahead of where they are judged.

    /// <summary>Song seconds at this frame's start.</summary>
    public double SongTime => SongClock.Now - audioOffsetSeconds;

    /// <summary>Song seconds at the moment this frame's picture is expected on screen: where notes are drawn.</summary>
    public double DrawSongTime => SongClock.At(Time.RealtimeSinceStartup + Time.PresentationDelay) - audioOffsetSeconds + visualOffsetSeconds;

    /// <summary>Song seconds at host moment <paramref name="hostSeconds"/> (an input's timestamp).</summary>
    public double SongTimeAt(double hostSeconds) => SongClock.At(hostSeconds) - audioOffsetSeconds;

    protected override void Awake()
    {
        Instance = this;
        Rules.Judged += OnJudged;
        Rules.HoldLetGo += OnHoldLetGo;
        Rules.Lost += LoseGame;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        ListenTo(null);
        SongClock.Dispose();
    }

    protected override void OnEnable()
    {
        CurrentEnemyNotes = new List<MusicNote>();
        StartRoutine(FlushFinishedNotes());
    }

    /// <summary>
    /// The rules see the song reach this frame's moment: holds tick and end, passed notes are missed. A replay
    /// hands them the moments its recording holds instead, so its judgements fall as they fell.
    /// </summary>
    protected override void Update()
    {
        if (Watching == null) Rules.Advance(SongTime);
        // A practice loop goes back to its start once the song has passed its end mark; a watched loop is the
        // one pass its replay kept, so it never goes back.
        if (PlayMode.Loops && Watching == null && isPlaying && !Rules.Decided && SongTime >= PlayMode.LoopEndSeconds) LoopAgain();
    }

    /// <summary>Raised when a practice loop starts its passage again (after <see cref="Started"/>).</summary>
    public event Action? Looped;

    private void LoopAgain()
    {
        Log.Info($"Song '{songID}': the practice loop goes back to {PlayMode.TimeText(PlayMode.StartSeconds)}.");
        StartGame(songID, songDiff, PlayMode, loopPass: true);
        Looped?.Invoke();
    }

    // The notes follow what the rules judged: a tap taken or a hold let go leaves the lane at once, a missed
    // note at the end of its frame (unless a loss it caused has cleared it already); the stage sings.
    private void OnJudged(NoteJudgement judgement)
    {
        var note = judgement.Note as MusicNote;
        if (judgement.IsHit && note != null)
        {
            if (!judgement.Holds) note.Despawn();
            RaisePlayerSing(judgement.Lane, note.timeAlive);
        }
        else if (judgement.Kind == Judgement.Empty)
        {
            // Bound to the stage's miss animation when the game was set up.
            RaisePlayerPressMiss(judgement.Lane);
        }
        else if (note != null && note.IsActiveAndEnabled && note.isActive)
        {
            note.DespawnOnEndOfFrame();
        }
    }

    private static void OnHoldLetGo(int lane, MusicNote note) => note.Despawn();

    // Notes finishing this frame; pooled at its end by one long-lived routine, so finishing a note allocates nothing.
    private readonly List<MusicNote> finishing = new();

    internal void FinishAtEndOfFrame(MusicNote note) => finishing.Add(note);

    private IEnumerator FlushFinishedNotes()
    {
        while (true)
        {
            yield return Yielders.EndOfFrame;
            for (int i = 0; i < finishing.Count; i++) finishing[i].Finish();
            finishing.Clear();
        }
    }

    /// <summary>
    /// How this game is played, fixed when it starts: ordinary, or practice at a rate, from a point, looping a
    /// passage. The one place a play's rate is read from (what a play records of itself takes it here).
    /// </summary>
    public PlayMode PlayMode { get; private set; } = PlayMode.Normal;

    // The game under way is a practice loop's second or later pass: its count-in is short.
    private bool loopPass;

    public void Play(string _songID, Difficult _songDiff, bool isMashup)
    {
        IsMashup = isMashup;
        Play(_songID, _songDiff, PlayMode.Normal);
    }

    public void Play(string _songID, Difficult _songDiff) => Play(_songID, _songDiff, PlayMode.Normal);

    /// <summary>Starts a game of the song played as <paramref name="play"/> says.</summary>
    public void Play(string _songID, Difficult _songDiff, PlayMode play) => StartGame(_songID, _songDiff, play, loopPass: false);

    private void StartGame(string _songID, Difficult _songDiff, PlayMode play, bool loopPass)
    {
        Watching = null;
        Begin(_songID, _songDiff, play, loopPass);
    }

    /// <summary>
    /// Plays <paramref name="replay"/> back: its song and chart, played as it was (a practice run at its rate
    /// from its start), with the settings it was played with and its recorded inputs.
    /// </summary>
    public void PlayReplay(Replays.Replay replay)
    {
        IsMashup = replay.Mashup;
        Watching = replay;
        Begin(replay.SongId, replay.Difficulty, replay.Mode, loopPass: false);
    }

    private void Begin(string _songID, Difficult _songDiff, PlayMode play, bool loopPass)
    {
        PlayMode = play;
        this.loopPass = loopPass;
        isPlaying = false;
        countInHeldByAd = resumeAfterAd = false;
        CancelPendingEnd();
        SoundManager.Instance?.StopSound(SoundManager.GameSound.Lobby);
        Music?.StopMusic();
        ClearCurrentNotes();
        SetupControlButtons();
        SetupSingEvent();

        songID = _songID;
        songDiff = _songDiff;
        var database = DatabaseManager.Instance;
        songData = database?.GetSongData(songID);
        if (songData == null)
        {
            // The catalogue does not hold the song: nothing can be played, and nothing is left half started.
            Log.Error($"Cannot play '{songID}': the catalogue has no such song.");
            return;
        }
        songDiffData = songData.GetSongDataDiff(songDiff);
        var settings = GameServices.Settings;
        // A replay plays with what it was played with; a game takes the settings as they are now.
        PlaySettings = Watching?.Settings
            ?? new Replays.PlaySettings(settings?.ScrollFactorFor(MoveLength / -(SpeedDefault * (songDiffData?.speed ?? 1f))) ?? 1f,
                AudioOffsetMs(settings), settings?.VisualOffsetMs ?? 0, (float)PlayMode.Rate);
        scrollFactor = PlaySettings.ScrollFactor;
        ListenTo(Watching == null ? settings : null);
        audioOffsetSeconds = SongSecondsOf(PlaySettings.AudioOffsetMs);
        visualOffsetSeconds = SongSecondsOf(PlaySettings.VisualOffsetMs);
        LaneHints = settings?.LaneHints ?? LaneHint.ShapeAndColour;
        JudgementPlace = settings?.JudgementPlace ?? JudgementPlace.AboveLanes;
        ShowsHitErrorBar = settings?.HitErrorBar == true;
        SoundsHits = settings?.HitSound == true;
        stageData = database!.GetStageInfo(songID);

        UIGameplayManager.Instance?.SetGameplayRaycaster(true);
        UIGameplayManager.Instance?.uiGameplayInfo?.Init(songData, songDiff, stageData);
        UIGameplayManager.Instance?.uiGameplayStage?.Init(stageData);

        Rules.Begin(SpeedDefault * (songDiffData?.speed ?? 1f), scrollFactor);
        // The clock starts with the count-in, once the music is ready (OnStartMusic).
        SongClock.Stop();
        Audio = SongAudioReadiness.Begin(songData, play);
        SongClock.Speed = play.Rate;
        if (play.Practice) Log.Info($"Song '{songID}' ({songDiff}) is practised: {play.Describe()}");

        Started?.Invoke(this);
        if (corStart != null) StopRoutine(corStart);
        corStart = StartRoutine(OnStartMusic());
        if (corNoteRunStart != null) StopRoutine(corNoteRunStart);
        corNoteRunStart = StartRoutine(OnStartNoteMove());
    }

    // The global offset holds for the whole song; the song's own may be moved during the count-in and on the pause screen.
    private int AudioOffsetMs(GameSettings? settings) => settings == null ? 0 : settings.AudioOffsetMs + settings.SongOffsetMs(songID);

    // Offsets are heard time: at a practice rate a millisecond of it is that many song milliseconds.
    private float SongSecondsOf(double ms) => (float)(ms / 1000.0 * PlayMode.Rate);

    private GameSettings? listened;

    private void ListenTo(GameSettings? settings)
    {
        if (listened == settings) return;
        if (listened != null) listened.Changed -= OnSettingChanged;
        listened = settings;
        if (settings != null) settings.Changed += OnSettingChanged;
    }

    private void OnSettingChanged(string key)
    {
        if (songData != null && key == GameSettings.Keys.SongOffset(songID)) audioOffsetSeconds = SongSecondsOf(AudioOffsetMs(listened));
    }

    /// <summary>The same song again, played the same way (a practice run stays one); a replay plays back again from its start.</summary>
    public void Restart()
    {
        if (Watching is { } replay) PlayReplay(replay);
        else Play(songID, songDiff, PlayMode);
    }

    public void PlayEditor() => Play(songID, songDiff, PlayMode);

    public void Stop()
    {
        isPlaying = false;
        countInHeldByAd = resumeAfterAd = false;
        CancelPendingEnd();
        if (corStart != null) { StopRoutine(corStart); corStart = null; }
        if (corNoteRunStart != null) { StopRoutine(corNoteRunStart); corNoteRunStart = null; }
        ClearCurrentNotes();
        Music?.StopMusic();
        SongClock.Stop();
        UIGameplayManager.Instance?.uiGameplayInfo?.StopTimer();
        Time.TimeScale = 1f;
    }

    public void Pause()
    {
        isPlaying = false;
        Music?.PauseMusic();
        Time.TimeScale = 0f;
        Paused?.Invoke();
    }

    /// <summary>Raised when the game is paused: the screen flow puts the pause screen up.</summary>
    public event Action? Paused;

    public void Resume()
    {
        // A resume that comes while an ad stands in front waits for the ad to close.
        if (FullScreenAdInFront)
        {
            resumeAfterAd = true;
            return;
        }
        isPlaying = true;
        Music?.ResumeMusic();
        SongClock.Resumed();
        Time.TimeScale = 1f;
    }

    /// <summary>A full-screen ad stands in front of the game: the duel must not run on unseen beneath it.</summary>
    public static bool FullScreenAdInFront => Services.HouseAdNetwork.Instance?.IsShowingFullScreen == true;

    // What an ad in front of the duel held: the count-in's time, or a resume asked for meanwhile.
    private bool countInHeldByAd, resumeAfterAd;

    /// <summary>The count-in stands still (time scale 0) while an ad is in front of it or the window is away.</summary>
    public bool CountInHeldByAd => countInHeldByAd;

    /// <summary>
    /// An ad opening over the duel, or the window losing its focus or being minimised (unless the player
    /// turned that off), holds it: a playing song is paused and goes on only from the pause screen (beneath
    /// the ad, or where the player comes back to), a count-in stands still until the ad closes or the window
    /// is back; a resume asked for under the ad follows its close.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            bool away = AppPause.Holds(AppPause.WindowAway) && GameServices.Settings?.PauseWhenAway != false;
            if (!(FullScreenAdInFront || away) || Rules.Decided || songData == null) return;
            string why = FullScreenAdInFront ? "an ad is shown" : "the window is away";
            if (corStart != null)
            {
                countInHeldByAd = true;
                Time.TimeScale = 0f;
                Log.Info($"Song '{songID}': the count-in waits while {why}.");
            }
            else if (isPlaying)
            {
                Pause();
                Log.Info($"Song '{songID}': paused while {why}.");
            }
            return;
        }
        if (countInHeldByAd)
        {
            countInHeldByAd = false;
            if (corStart != null) Time.TimeScale = 1f;
        }
        if (resumeAfterAd)
        {
            resumeAfterAd = false;
            if (!Rules.Decided) Resume();
        }
    }

    public void WinGame()
    {
        if (Watching != null || PlayMode.Practice)
        {
            // A replay is watched, not played, and practice is for practising: neither pays nor stores a
            // best; the end screens only show how it went. A replay's last inputs may still lose it.
            if (Watching != null)
            {
                Winning?.Invoke();
                if (Rules.Decided) return;
            }
            Reward = null;
            Rules.Decide();
            GameEnded?.Invoke(true);
            return;
        }
        var playerData = PlayerDataManager.Instance;
        // The best score and whatever the win pays out at once reach the disk together.
        using var batch = playerData.BeginBatch();
        var record = playerData.GetSongData(songID);
        switch (songDiff)
        {
            case Difficult.EASY: if (record.ScoreEasy < score) record.ScoreEasy = score; break;
            case Difficult.NORMAL: if (record.ScoreNormal < score) record.ScoreNormal = score; break;
            default: if (record.ScoreHard < score) record.ScoreHard = score; break;
        }
        // The win's record and its plain gold are stored together, before any screen shows: a game closed
        // on the win screen, or left by any way, keeps both. The win screen's video only adds to it.
        playerData.SetSongData(songID, record);
        Reward = PlayerData.SongReward.ForBest(record.BestScore(songDiff), songData?.GetMaxScore(songDiff) ?? 0, songDiff);
        playerData.Wallet.Earn(Reward.Gold, PlayerData.GoldSource.Win);
        Rules.Decide();
        GameEnded?.Invoke(true);
    }

    public void LoseGame()
    {
        Stop();
        Rules.Decide();
        GameEnded?.Invoke(false);
    }

    public void AddScore(int value) => Rules.AddScore(value);

    public void AddMiss() => Rules.AddMiss();

    /// <summary>Health 0 loses the game (through the rules' <see cref="DuelRules{TNote}.Lost"/>) before the bar is redrawn.</summary>
    public void AddBattleHealth(int value) => Rules.AddBattleHealth(value);

    public void SetupCameraInGame(bool state)
    {
        var screen = UIGameplayManager.Instance;
        if (state && screen?.my != null) screen.my.WorldCamera = GameplayCamera;
        GameplayCamera?.GameObject.SetActive(state);
    }

    public IEnumerator OnStartMusic()
    {
        var screen = UIGameplayManager.Instance;
        var sound = SoundManager.Instance;
        var play = PlayMode;
        var audio = Audio ??= SongAudioReadiness.Begin(songData!, play);
        Music?.LoadMusic(audio.Instrumental, audio.Vocals);
        screen?.SetPauseInteractable(false);
        screen?.uiCountdown?.SetActiveBG(true);
        // The count-in never starts before the music can sound (the play flow normally waited for it behind
        // the loading cover already); music that will never sound ends the game here instead of holding it.
        audio.AwaitInFrame();
        while (!audio.IsDone) yield return null;
        if (audio.FailureReason is { } failure)
        {
            Log.Warning($"Song '{songID}' was given up: {failure.Replace('\n', ' ')}");
            corStart = null;
            Stop();
            MusicRefused?.Invoke(failure);
            yield break;
        }
        // The ad that the play button may have opened is closed before the count-in: the player sees it all.
        while (FullScreenAdInFront) yield return null;
        // Nothing sounds or moves yet: the moment to hand back what loading left behind, once a
        // background render that the song called off has stopped.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); MusicPreparer.Working && waited.Elapsed.TotalSeconds < 3;)
            yield return null;
        Engine.Core.MemoryRelease.Now("before the count-in");
        // The count-in runs at the play's rate, so the notes already on their way keep their pace when the music starts.
        bool shortCount = loopPass;
        SongClock.Start(play.StartSeconds - (shortCount ? LoopLeadIn : LeadIn) * play.Rate);
        Log.Info($"Song '{songID}' ({songDiff}) counts in.");
        if (!shortCount)
        {
            yield return Yielders.Get(1f);
            sound?.PlaySoundReady(3);
            yield return Yielders.Get(1f);
            screen?.uiCountdown?.CountStart(2, 0.3f);
            sound?.PlaySoundReady(2);
            yield return Yielders.Get(1f);
        }
        screen?.uiCountdown?.CountStart(1, 0.3f);
        sound?.PlaySoundReady(1);
        yield return Yielders.Get(1f);
        screen?.uiCountdown?.CountStart(0, 0.3f);
        sound?.PlaySoundReady(0);
        screen?.uiCountdown?.SetActiveBG(false);
        yield return Yielders.Get(1f);
        Music?.PlayMusic(play.StartSeconds, play.Rate);
        Log.Info($"Song '{songID}': the music starts.");
        // The music begins now: the song clock reads its first moment and follows what is heard of it from here on.
        if (Music?.HeardSource is { } heard) SongClock.Follow(heard, play.StartSeconds);
        else SongClock.Start(play.StartSeconds);
        if (Time.LastPresented > 0) StartRoutine(TellSongZero());
        screen?.uiGameplayInfo?.StartCountDown();
        screen?.SetPauseInteractable(true);
        corStart = null;
    }

    /// <summary>
    /// Once the song clock has caught what is heard, logs the moment the song's first sample was heard on
    /// the machine's monotonic clock: a tool outside the game (the window tests) times presses by it.
    /// </summary>
    private IEnumerator TellSongZero()
    {
        while (SongClock.Running && SongClock.Now < 0.5) yield return null;
        if (!SongClock.Running) yield break;
        double zero = Engine.Hosting.HostClock.ToMonotonicSeconds(SongClock.HostTimeAt(0));
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Song '{songID}': its first sample was heard at {zero:F6} s of the monotonic clock."));
    }

    public IEnumerator OnStartNoteMove()
    {
        timeDelay = TravelTime;
        // Notes start their travel that long before the music (or the practice run's start), on the song's
        // clock (which starts with the count-in); the wait from the start is the cached wait's, to the
        // hundredth (5 − 1.9231 waits 3.08 s).
        double start = PlayMode.StartSeconds + Yielders.Hundredths(LeadIn - timeDelay) - LeadIn;
        while (!SongClock.Running || SongClock.Now < start) yield return null;
        spawnNoteManager?.Play();
        isPlaying = true;
        corNoteRunStart = null;
    }

    /// <summary>Seconds a note of <paramref name="chart"/> takes from its spawn point to the button line.</summary>
    public float TravelSeconds(Song chart) => MoveLength / -(chart.speed * SpeedDefault * scrollFactor);

    /// <summary>Started by the spawner on its own routine host when the chart is exhausted.</summary>
    public IEnumerator OnEndGame(float _timeDelay)
    {
        isPlaying = false;
        yield return new WaitForSeconds(timeDelay + _timeDelay);
        Stop();
        WinGame();
    }

    /// <summary>A pending end of the game belongs to that game: stopping or restarting cancels it, so a lost or left game is never won.</summary>
    private void CancelPendingEnd() => spawnNoteManager?.CancelPending();

    public void ClearCurrentNotes()
    {
        for (int lane = 0; lane < 4; lane++)
        {
            if (!CurrentPlayerNotes.TryGetValue(lane, out var list)) continue;
            foreach (var note in list)
                if (note != null && note.IsActiveAndEnabled) SimplePool.Despawn(note.GameObject);
        }
        Rules.Clear();
        foreach (var note in CurrentEnemyNotes)
            if (note != null && note.IsActiveAndEnabled) SimplePool.Despawn(note.GameObject);
        CurrentEnemyNotes.Clear();
    }

    public void SetupControlButtons()
    {
        for (int i = 0; i < ControlButtons.Count; i++)
        {
            ControlButtons[i].type = i;
            ControlButtons[i].Attach(this);
        }
        if (ControlButtons.Count > 0)
            btnLocalPosY = ControlButtons[0].Transform.LocalPosition.Y;
    }

    /// <summary>Each sing event gets exactly one listener: the stage's handler.</summary>
    public void SetupSingEvent()
    {
        OnPlayerSing = null;
        OnPlayerPressMiss = null;
        OnEnemySing = null;
        var stage = UIGameplayManager.Instance?.uiGameplayStage;
        if (stage == null) return;
        OnPlayerSing += stage.OnPlayerSongAction;
        OnPlayerPressMiss += stage.OnPlayerSongMissAction;
        OnEnemySing += stage.OnEnemySongAction;
    }

    internal void RaisePlayerSing(int lane, float holdMs) => OnPlayerSing?.Invoke(lane, holdMs);
    internal void RaiseEnemySing(int lane, float holdMs) => OnEnemySing?.Invoke(lane, holdMs);
    internal void RaisePlayerPressMiss(int lane) => OnPlayerPressMiss?.Invoke(lane);
}
