using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.Utils;

namespace Halcyon;

/// <summary>
/// One of the player's four lane buttons: a press judges the lane's oldest note near enough to the
/// button by distance, scores it, raises the player's singing and moves the battle health; holds keep
/// scoring while the press lasts. A press that takes nothing is a miss.
/// </summary>
public sealed class ButtonPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public int type;
    public Image? buttonImage;
    public List<Sprite> spriteState = new();
    public GameEffect?[] effectArrow = new GameEffect?[4];
    public Vector3 FxOffset = Vector3.Zero;
    public Vector3 FxScale = Vector3.One;
    public GameEffect?[] effectGlorify = new GameEffect?[3];
    public Vector3 FxGlorifyOffset = Vector3.Zero;
    public Vector3 FxGlorifyScale = Vector3.One;
    public List<MusicNote>? NotesByType;
    public MusicNote? currentNoteHited;
    private Routine? corKeep;

    /// <summary>A note whose tail is shorter than this (units at the chart's speed) is taken like a tap: no hold ticks.</summary>
    public const float HoldTailMin = 176f;

    /// <summary>Judgement of the last press (for the run report and tests): 0 perfect, 1 good, 2 not bad, -1 none.</summary>
    public static event Action<int>? Judged;

    /// <summary>A press took a note by its head: how far from the note's moment it came, in ms (negative: early).</summary>
    public static event Action<double>? HitOffset;

    /// <summary>Seconds between hold ticks: 0.092 s asked of the shared wait cache, which serves hundredths.</summary>
    public const double TickSeconds = 0.09;

    // The hold being scored: song seconds of the press that took it, ticks given so far.
    private double holdFrom;
    private int ticksGiven;

    protected override void OnEnable() => ShowPicture(pressed: false);

    public void Init(int idx) => type = idx;

    /// <summary>A press begins on this lane (pointer, key or bot): judged at the moment it happened.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ShowPicture(pressed: true);
        var gm = GameplayManager.Instance;
        if (gm != null) OnPress(gm.SongTimeAt(eventData.Time));
    }

    /// <summary>The press ends: a hold gets the ticks due up to the moment of the release, and no more.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        ShowPicture(pressed: false);
        if (corKeep != null && GameplayManager.Instance is { } gm) GiveTicks(gm.SongTimeAt(eventData.Time));
        DespawnCurrentNote();
        StopKeep();
    }

    private void ShowPicture(bool pressed)
    {
        int index = 2 * type + (pressed ? 1 : 0);
        if (buttonImage != null && index < spriteState.Count) buttonImage.Sprite = spriteState[index];
    }

    /// <summary>A press at this frame's start.</summary>
    public void OnPress()
    {
        if (GameplayManager.Instance is { } gm) OnPress(gm.SongTime);
    }

    /// <summary>
    /// The judgement of a press at song moment <paramref name="songSeconds"/>: each note's distance from
    /// the line is the one its chart time and speed give it at that moment, whenever the frame falls.
    /// </summary>
    public void OnPress(double songSeconds)
    {
        var gm = GameplayManager.Instance;
        if (gm == null) return;
        currentNoteHited = null;
        NotesByType = gm.CurrentPlayerNotes[type];
        // Windows are distances at the chart's speed: a faster scroll covers more units in the same time.
        float scroll = gm.ScrollFactor;
        for (int i = 0; i < NotesByType.Count; i++)
        {
            var note = NotesByType[i];
            if (note == null) continue;
            float below = note.DistanceBelowLineAt(songSeconds);
            float d = MathF.Abs(below) / scroll;
            if (d < GameConfig.OFFSET_HIT_NOT_BAD)
            {
                double offsetMs = (songSeconds - note.MomentSeconds) * 1000;
                HitOffset?.Invoke(offsetMs);
                note.hitedByPlayer = true;
                SpawnFxHited(1f);
                if (note.lengthAlive < HoldTailMin * scroll)
                {
                    note.Despawn();
                    NotesByType.RemoveAt(i);
                }
                else
                {
                    Hold(note, songSeconds);
                }
                gm.RaisePlayerSing(type, note.timeAlive);
                AddScoreHit(d, (float)offsetMs);
                gm.AddBattleHealth(1);
                Vibration.Vibrate(55, buttonImage);
                return;
            }
            if (below > 0 && below < note.lengthAlive)
            {
                Hold(note, songSeconds);
                gm.RaisePlayerSing(type, note.timeAlive);
                SpawnFxHited(1f);
                gm.AddBattleHealth(1);
                AddScoreHit(GameConfig.OFFSET_HIT_NOT_BAD);
                Vibration.Vibrate(55, buttonImage);
                return;
            }
        }
        gm.AddBattleHealth(-1);
        gm.AddMiss();
        gm.AddScore(-GameConfig.POINT_PRESS_MISS);
        Judged?.Invoke(-1);
        Judgements.Raise(new NoteJudgement(type, Judgement.Empty, float.NaN));
        // Bound to the stage's miss animation when the game was set up.
        gm.RaisePlayerPressMiss(type);
    }

    private void Hold(MusicNote note, double songSeconds)
    {
        note.hitedByPlayer = true;
        currentNoteHited = note;
        note.RegisterHoldButton(this);
        StopKeep();
        holdFrom = songSeconds;
        ticksGiven = 0;
        corKeep = StartRoutine(IsKeepingMusicNote());
    }

    /// <summary>Scores a hit by its distance from the line; <paramref name="offsetMs"/> is its timing (NaN for a hold's tail).</summary>
    public void AddScoreHit(float dis, float offsetMs = float.NaN)
    {
        var gm = GameplayManager.Instance!;
        int judgement;
        if (dis <= GameConfig.OFFSET_HIT_PERFECT) { gm.AddScore(GameConfig.POINT_HIT_PERFECT); judgement = 0; }
        else if (dis <= GameConfig.OFFSET_HIT_GOOD) { gm.AddScore(GameConfig.POINT_HIT_GOOD); judgement = 1; }
        else if (dis <= GameConfig.OFFSET_HIT_NOT_BAD) { gm.AddScore(GameConfig.POINT_HIT_NOT_BAD); judgement = 2; }
        else return;
        SpawnFxGlorify(judgement);
        Judged?.Invoke(judgement);
        Judgements.Raise(new NoteJudgement(type, (Judgement)judgement, offsetMs));
    }

    public void OnMusicNoteIsKeepingEnd()
    {
        if (currentNoteHited != null) GiveTicks(currentNoteHited.HoldEndSeconds);
        DespawnCurrentNote();
        StopKeep();
    }

    public void DespawnCurrentNote()
    {
        if (currentNoteHited != null)
        {
            currentNoteHited.hitedByPlayer = false;
            currentNoteHited.Despawn();
            NotesByType?.Remove(currentNoteHited);
        }
        NotesByType = null;
        currentNoteHited = null;
    }

    private void StopKeep()
    {
        if (corKeep != null) StopRoutine(corKeep);
        corKeep = null;
    }

    /// <summary>
    /// The hold-tick routine: a tick every <see cref="TickSeconds"/> of the song after the press, counted
    /// on the song's clock (so it stands still while paused and a tick falls where it belongs, not where a
    /// frame happens to), never past the end of the held note.
    /// </summary>
    public IEnumerator IsKeepingMusicNote()
    {
        while (true)
        {
            if (GameplayManager.Instance is { } gm) GiveTicks(gm.SongTime);
            yield return null;
        }
    }

    /// <summary>Gives the ticks of the hold that have come due by song moment <paramref name="songSeconds"/>.</summary>
    private void GiveTicks(double songSeconds)
    {
        var gm = GameplayManager.Instance;
        if (gm == null || currentNoteHited == null) return;
        double until = Math.Min(songSeconds, currentNoteHited.HoldEndSeconds);
        while (holdFrom + (ticksGiven + 1) * TickSeconds <= until + 1e-9)
        {
            ticksGiven++;
            SpawnFxHited(0.9f);
            Vibration.Vibrate(40, buttonImage);
            gm.AddScore(GameConfig.POINT_HIT_PRESS);
        }
    }

    public void SpawnFxHited(float scaleFx)
    {
        var template = type < effectArrow.Length ? effectArrow[type] : null;
        if (template == null) return;
        var fx = SimplePool.Spawn(template, isActive: true);
        fx.Transform.Position = Transform.Position;
        fx.Transform.LocalPosition += FxOffset;
        fx.Transform.LocalScale = FxScale * scaleFx;
        fx.PlayFx();
    }

    public void SpawnFxGlorify(int idx)
    {
        var template = idx < effectGlorify.Length ? effectGlorify[idx] : null;
        if (template == null) return;
        var fx = SimplePool.Spawn(template, isActive: true);
        fx.Transform.Position = Transform.Position;
        fx.Transform.SetAsLastSibling();
        fx.Transform.LocalPosition += FxGlorifyOffset;
        fx.Transform.LocalScale = FxGlorifyScale;
        fx.PlayFx();
    }
}
