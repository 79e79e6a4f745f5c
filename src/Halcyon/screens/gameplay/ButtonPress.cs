using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.Utils;

namespace Halcyon;

/// <summary>
/// One of the player's four lane buttons: turns a press or a release of its lane into the song moment
/// at which it happened and hands it to the duel's rules; then only draws what the rules judged on its
/// lane (the hit and judgement effects, the hold's ticks) and vibrates.
/// </summary>
public sealed class ButtonPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public int type;
    public Image? buttonImage;
    public List<Sprite> spriteState = new();
    public GameEffect?[] effectArrow = new GameEffect?[4];
    /// <summary>Where the hit bursts are drawn: over the lane buttons, under every note (the scene builder sets it).</summary>
    public Transform? effectLayer;
    public Vector3 FxOffset = Vector3.Zero;
    public Vector3 FxScale = Vector3.One;
    public GameEffect?[] effectGlorify = new GameEffect?[3];
    public Vector3 FxGlorifyOffset = Vector3.Zero;
    public Vector3 FxGlorifyScale = Vector3.One;

    private GameplayManager? gameplay;

    /// <summary>The lane's notes in flight, oldest first, as the rules hold them.</summary>
    public IReadOnlyList<MusicNote>? NotesByType =>
        gameplay != null && gameplay.Rules.Lanes.TryGetValue(type, out var notes) ? notes : null;

    /// <summary>The hold the rules are ticking on this lane: the one running hold-tick, with the ticks it has earned.</summary>
    public DuelHold<MusicNote>? corKeep => gameplay?.Rules.HoldOn(type);

    /// <summary>The hold note this button is holding.</summary>
    public MusicNote? currentNoteHited => corKeep?.Note;

    /// <summary>A hold is ticking on this lane: until it is released, runs out or a new press takes another.</summary>
    public bool IsKeepingMusicNote => corKeep != null;

    protected override void OnEnable() => ShowPicture(pressed: false);

    public void Init(int idx) => type = idx;

    /// <summary>The game whose rules this button presses into and whose judgements it draws; set when a game is set up.</summary>
    public void Attach(GameplayManager game)
    {
        if (gameplay == game) return;
        Detach();
        gameplay = game;
        game.Rules.Judged += OnJudged;
        game.Rules.HoldTicked += OnHoldTicked;
    }

    protected override void OnDestroy() => Detach();

    private void Detach()
    {
        if (gameplay == null) return;
        gameplay.Rules.Judged -= OnJudged;
        gameplay.Rules.HoldTicked -= OnHoldTicked;
        gameplay = null;
    }

    /// <summary>A press begins on this lane (pointer, key or bot): judged at the moment it happened.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        // While a replay plays back, its recording is the only finger on the lanes.
        if (gameplay?.Watching != null) return;
        ShowPicture(pressed: true);
        if (gameplay != null) OnPress(gameplay.SongTimeAt(eventData.Time));
    }

    /// <summary>The press ends: a hold gets the ticks due up to the moment of the release, and no more.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (gameplay?.Watching != null) return;
        ShowPicture(pressed: false);
        gameplay?.Rules.Release(type, gameplay.SongTimeAt(eventData.Time));
    }

    /// <summary>The lane is pressed at song moment <paramref name="songSeconds"/>: the button shows it and the rules judge it.</summary>
    public void PressAt(double songSeconds)
    {
        ShowPicture(pressed: true);
        OnPress(songSeconds);
    }

    /// <summary>The lane's press ends at song moment <paramref name="songSeconds"/>.</summary>
    public void ReleaseAt(double songSeconds)
    {
        ShowPicture(pressed: false);
        gameplay?.Rules.Release(type, songSeconds);
    }

    private void ShowPicture(bool pressed)
    {
        int index = 2 * type + (pressed ? 1 : 0);
        if (buttonImage != null && index < spriteState.Count) buttonImage.Sprite = spriteState[index];
    }

    /// <summary>A press at this frame's start.</summary>
    public void OnPress()
    {
        if (gameplay != null) OnPress(gameplay.SongTime);
    }

    /// <summary>A press at song moment <paramref name="songSeconds"/>, whenever the frame that delivers it falls.</summary>
    public void OnPress(double songSeconds) => gameplay?.Rules.Press(type, songSeconds);

    /// <summary>Scores a distance from the line (units at the chart's speed) as the rules' table does and shows its judgement; beyond 256 units nothing.</summary>
    public void AddScoreHit(float dis)
    {
        if (gameplay?.Rules.ScoreHit(dis) is { } kind) SpawnFxGlorify((int)kind);
    }

    /// <summary>Lets go of the held note at this frame's moment: the rules give the ticks due and take it off the lane.</summary>
    public void DespawnCurrentNote() => gameplay?.Rules.Release(type, gameplay.SongTime);

    /// <summary>The held note's tail has run out: it is let go. The rules find that moment themselves as the song advances; no tick falls past the tail either way.</summary>
    public void OnMusicNoteIsKeepingEnd() => DespawnCurrentNote();

    private void OnJudged(NoteJudgement judgement)
    {
        if (judgement.Lane != type || !judgement.IsHit) return;
        if (judgement.Holds && judgement.Note is MusicNote held) held.RegisterHoldButton(this);
        SpawnFxHited(1f);
        SpawnFxGlorify((int)judgement.Kind);
        Vibration.Vibrate(55, buttonImage);
    }

    private void OnHoldTicked(int lane)
    {
        if (lane != type) return;
        SpawnFxHited(0.9f);
        Vibration.Vibrate(40, buttonImage);
    }

    public void SpawnFxHited(float scaleFx)
    {
        var template = type < effectArrow.Length ? effectArrow[type] : null;
        if (template == null) return;
        var fx = SimplePool.Spawn(template, isActive: true);
        if (effectLayer != null && fx.Transform.Parent != effectLayer) fx.Transform.SetParent(effectLayer, worldPositionStays: false);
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
