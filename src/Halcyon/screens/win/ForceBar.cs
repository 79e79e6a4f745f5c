// Field names follow the component's stored member names.
#pragma warning disable IDE1006

using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// The multiplier needle of the win screen: eight sectors of 45° around the dial, each with its
/// multiplier; the needle's rotation about z picks the value, and the label under it is lit.
/// </summary>
public sealed class ForceBar : Component
{
    public NeedleSwing? handleAnimation;
    public RectTransform? handle;
    public int[] values = { 5, 2, 4, 3, 5, 2, 4, 3 };
    public List<Label> textValues = new();
    public float step = 45f;
    public float angle;
    public int index;
    public Color colorEnable = UiStyle.Gold;

    // Labels are named in Start, not on creation: the layout adds them after the component.
    protected override void Awake() => step = 45f;

    protected override void Start()
    {
        for (int i = 0; i < textValues.Count && i < values.Length; i++)
            textValues[i].Text = string.Format("×{0}", values[i]);
    }

    protected override void Update()
    {
        int lit = GetValueIndex();
        for (int i = 0; i < textValues.Count; i++)
            textValues[i].Color = i == lit ? colorEnable : Color.White;
    }

    /// <summary>Index of the value under the needle: sector ⌊angle / step⌋ counted from the top anticlockwise, read from the last label back.</summary>
    public int GetValueIndex()
    {
        angle = ConvertAngleTo_0_To_360(handle?.LocalEulerAngles.Z ?? 0f);
        int sector = (int)MathF.Floor(angle / step);
        index = Math.Clamp(7 - sector, 0, 7);
        return index;
    }

    public int GetValue() => values[GetValueIndex()];

    /// <summary>Stops the needle where it stands.</summary>
    public void StopRunning() => handleAnimation?.Pause();

    public static float ConvertAngleTo_0_To_360(float raw)
    {
        float a = raw % 360f;
        return a < 0 ? a + 360f : a;
    }
}

/// <summary>
/// Swings its object's z rotation back and forth between <see cref="from"/> and <see cref="to"/>
/// degrees, eased at both ends, on game time, from the moment it is enabled until paused.
/// </summary>
public sealed class NeedleSwing : Component
{
    public float from = 0f;
    public float to = 359.9f;
    /// <summary>Seconds of one sweep from one end to the other.</summary>
    public float sweepSeconds = 1.4f;
    public Ease ease = Ease.InOutSine;
    private float time;
    private bool paused;

    public bool IsPaused => paused;

    protected override void OnEnable()
    {
        time = 0;
        paused = false;
        Apply();
    }

    protected override void Update()
    {
        if (paused) return;
        time += Time.DeltaTime;
        Apply();
    }

    public void Pause() => paused = true;

    /// <summary>The angle at <paramref name="t"/> seconds into the swing.</summary>
    public float AngleAt(float t)
    {
        float phase = sweepSeconds > 0 ? t / sweepSeconds % 2f : 0f;
        float u = phase <= 1f ? phase : 2f - phase;
        return from + (to - from) * Easing.Evaluate(ease, u);
    }

    private void Apply() => Transform.LocalEulerAngles = new Vector3(0, 0, AngleAt(time));
}
