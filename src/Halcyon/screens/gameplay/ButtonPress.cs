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
    public Vector3 FxOffset = Vector3.Zero;
    public Vector3 FxScale = Vector3.One;
    public GameEffect?[] effectGlorify = new GameEffect?[3];
    public Vector3 FxGlorifyOffset = Vector3.Zero;
    public Vector3 FxGlorifyScale = Vector3.One;

    private GameplayManager? gameplay;

    /// <summary>The hold note this button is holding.</summary>
    public MusicNote? currentNoteHited => gameplay?.Rules.HeldNote(type);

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
        ShowPicture(pressed: true);
        if (gameplay != null) OnPress(gameplay.SongTimeAt(eventData.Time));
    }

    /// <summary>The press ends: a hold gets the ticks due up to the moment of the release, and no more.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        ShowPicture(pressed: false);
        gameplay?.Rules.Release(type, gameplay.SongTimeAt(eventData.Time));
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

    private void OnJudged(NoteJudgement judgement)
    {
        if (judgement.Lane != type || !judgement.IsHit) return;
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
