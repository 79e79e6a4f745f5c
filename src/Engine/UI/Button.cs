using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// A pressable element: a click (down and up on it) runs its <see cref="OnClick"/> listeners while it is
/// <see cref="Interactable"/>. Its target graphic shows the state by a tint (darker while held, grey when
/// disabled) and the button punches its scale down while held and springs back on release, on real time so
/// it also answers while the game is paused. The keyboard focus rests on it (see <see cref="FocusSystem"/>):
/// Enter or Space clicks it with the same punch.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IFocusable
{
    private static readonly Engine.Core.PerWorld<Action<Button>> slot = new();

    /// <summary>Runs before the listeners on every click of any button (the sound manager plays the button sound).</summary>
    public static Action<Button>? AnyClicked { get => slot.Value; set => slot.Value = value; }

    private bool interactable = true;
    private int heldBy;
    private Vector3 restScale = Vector3.One;
    private Tween scaleTween;

    /// <summary>Listeners of the click.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>The graphic that shows the state; the first graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The button's lettering, if any: greyed with the face when the button is disabled.</summary>
    public Graphic? Caption { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.76f, 0.84f, 1f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.6f, 0.85f);
    /// <summary>Scale while held, relative to the scale at rest; 1 turns the punch off.</summary>
    public float PressedScale { get; set; } = 0.93f;

    /// <summary>Whether the button reacts; a disabled button still takes the touches that land on it.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) ReleaseAll();
            ApplyTint();
        }
    }

    /// <summary>Whether Tab and the arrows stop here; off for buttons whose job a key already does (a row's difficulty arrows).</summary>
    public bool Focusable { get; set; } = true;

    bool IFocusable.CanFocus => Focusable && IsInteractable();

    /// <summary>Enter or Space: the press look, then the click.</summary>
    void IFocusable.OnSubmit()
    {
        if (!IsInteractable()) return;
        if (heldBy == 0)
        {
            if (!scaleTween.IsActive) restScale = Transform.LocalScale;
            scaleTween.Kill();
            if (PressedScale != 1f)
                scaleTween = Tweens.Scale(Transform, restScale * PressedScale, 0.06f).SetEase(Ease.OutQuad).SetRealTime()
                    .OnComplete(() => Punch(restScale, 0.22f, Ease.OutBack));
        }
        AnyClicked?.Invoke(this);
        OnClick.Invoke();
    }

    /// <summary>Held down by at least one pointer.</summary>
    public bool IsPressed => heldBy > 0;

    /// <summary>Interactable, and no fading group above it has switched interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled && !group.Interactable) return false;
        }
        return true;
    }

    protected override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
        restScale = Transform.LocalScale;
        ApplyTint();
    }

    protected override void OnDisable() => ReleaseAll();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (heldBy++ == 0)
        {
            if (!scaleTween.IsActive) restScale = Transform.LocalScale;
            Punch(restScale * PressedScale, 0.07f, Ease.OutQuad);
        }
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (heldBy == 0) return;
        if (--heldBy == 0) Punch(restScale, 0.22f, Ease.OutBack);
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        AnyClicked?.Invoke(this);
        OnClick.Invoke();
    }

    private void Punch(Vector3 to, float duration, Ease ease)
    {
        scaleTween.Kill();
        if (PressedScale == 1f || IsDestroyed) return;
        scaleTween = Tweens.Scale(Transform, to, duration).SetEase(ease).SetRealTime();
    }

    private void ReleaseAll()
    {
        if (heldBy == 0) return;
        heldBy = 0;
        scaleTween.Kill();
        Transform.LocalScale = restScale;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (TargetGraphic != null) TargetGraphic.StateTint = !interactable ? DisabledTint : heldBy > 0 ? PressedTint : NormalTint;
        if (Caption != null) Caption.StateTint = !interactable ? DisabledTint : NormalTint;
    }
}
