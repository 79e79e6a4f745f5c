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

    protected override void OnEnable() => ShowPicture(pressed: false);

    public void Init(int idx) => type = idx;

    /// <summary>A press begins on this lane (pointer, key or bot).</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ShowPicture(pressed: true);
        OnPress();
    }

    /// <summary>The press ends.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        ShowPicture(pressed: false);
        DespawnCurrentNote();
        StopKeep();
    }

    private void ShowPicture(bool pressed)
    {
        int index = 2 * type + (pressed ? 1 : 0);
        if (buttonImage != null && index < spriteState.Count) buttonImage.Sprite = spriteState[index];
    }

    public void OnPress()
    {
        var gm = GameplayManager.Instance;
        if (gm == null) return;
        currentNoteHited = null;
        NotesByType = gm.CurrentPlayerNotes[type];
        float buttonY = Transform.LocalPosition.Y;
        // Windows are distances at the chart's speed: a faster scroll covers more units in the same time.
        float scroll = gm.ScrollFactor;
        for (int i = 0; i < NotesByType.Count; i++)
        {
            var note = NotesByType[i];
            if (note == null) continue;
            float noteY = note.Transform.LocalPosition.Y;
            float d = MathF.Abs(noteY - buttonY) / scroll;
            if (d < GameConfig.OFFSET_HIT_NOT_BAD)
            {
                note.hitedByPlayer = true;
                SpawnFxHited(1f);
                if (note.lengthAlive < HoldTailMin * scroll)
                {
                    note.Despawn();
                    NotesByType.RemoveAt(i);
                }
                else
                {
                    Hold(note);
                }
                gm.RaisePlayerSing(type, note.timeAlive);
                AddScoreHit(d);
                gm.AddBattleHealth(1);
                Vibration.Vibrate(55, buttonImage);
                return;
            }
            float below = buttonY - noteY;
            if (below > 0 && below < note.lengthAlive)
            {
                Hold(note);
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
        // Bound to the stage's miss animation when the game was set up.
        gm.RaisePlayerPressMiss(type);
    }

    private void Hold(MusicNote note)
    {
        note.hitedByPlayer = true;
        currentNoteHited = note;
        note.RegisterHoldButton(this);
        StopKeep();
        corKeep = StartRoutine(IsKeepingMusicNote());
    }

    public void AddScoreHit(float dis)
    {
        var gm = GameplayManager.Instance!;
        int judgement;
        if (dis <= GameConfig.OFFSET_HIT_PERFECT) { gm.AddScore(GameConfig.POINT_HIT_PERFECT); judgement = 0; }
        else if (dis <= GameConfig.OFFSET_HIT_GOOD) { gm.AddScore(GameConfig.POINT_HIT_GOOD); judgement = 1; }
        else if (dis <= GameConfig.OFFSET_HIT_NOT_BAD) { gm.AddScore(GameConfig.POINT_HIT_NOT_BAD); judgement = 2; }
        else return;
        SpawnFxGlorify(judgement);
        Judged?.Invoke(judgement);
    }

    public void OnMusicNoteIsKeepingEnd()
    {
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

    public IEnumerator IsKeepingMusicNote()
    {
        var wait = Yielders.Get(0.092f);
        yield return wait;
        while (true)
        {
            SpawnFxHited(0.9f);
            Vibration.Vibrate(40, buttonImage);
            GameplayManager.Instance?.AddScore(GameConfig.POINT_HIT_PRESS);
            yield return wait;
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
