using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Animation;

/// <summary>One key of an animator curve: a value at a time, eased towards the next key.</summary>
public readonly record struct CurveKey(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>A named state of an <see cref="Animator"/>: curves of scale, alpha and rise over its length.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), $"State '{name}' needs a length above 0.");
        Name = name;
        Length = length;
    }

    public string Name { get; }
    /// <summary>Seconds the state lasts.</summary>
    public float Length { get; }
    public CurveKey[] Scale { get; init; } = Array.Empty<CurveKey>();
    public CurveKey[] Alpha { get; init; } = Array.Empty<CurveKey>();
    /// <summary>Upward offset from the element's rest position, reference units.</summary>
    public CurveKey[] Rise { get; init; } = Array.Empty<CurveKey>();

    /// <summary>The curve's value at <paramref name="t"/> seconds, or <paramref name="rest"/> for an empty curve.</summary>
    public static float Evaluate(CurveKey[] curve, float t, float rest)
    {
        if (curve.Length == 0) return rest;
        if (t <= curve[0].Time) return curve[0].Value;
        for (int i = 1; i < curve.Length; i++)
        {
            var b = curve[i];
            if (t > b.Time) continue;
            var a = curve[i - 1];
            float span = b.Time - a.Time;
            float u = span <= 0 ? 1 : (t - a.Time) / span;
            return a.Value + (b.Value - a.Value) * Easing.Evaluate(a.Ease, u);
        }
        return curve[^1].Value;
    }
}

/// <summary>
/// Plays keyframed states on an interface element (its scale, its graphic's alpha, a rise) on game
/// time, and reports the length of the state it is playing. Enabling it starts its first state.
/// Allocates nothing per frame.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<AnimatorState> states = new();
    private AnimatorState? current;
    private float time;
    private Vector3 restScale = Vector3.One;
    private Vector3 restPosition;
    private Graphic? graphic;

    public void AddState(AnimatorState state) => states.Add(state);

    /// <summary>The state playing on the one layer, or null.</summary>
    public AnimatorState? CurrentState => current;

    /// <summary>Length in seconds of the state playing (0 when none).</summary>
    public float CurrentStateLength => current?.Length ?? 0f;

    public bool IsPlaying => current != null && time < current.Length;

    public void Play(string name)
    {
        AnimatorState? found = null;
        foreach (var s in states)
            if (s.Name == name) { found = s; break; }
        current = found ?? throw new KeyNotFoundException($"Animator on '{GameObject.Name}' has no state '{name}'.");
        time = 0;
        restScale = Transform.LocalScale;
        restPosition = Transform.LocalPosition;
        graphic ??= GameObject.GetComponent<Graphic>();
        Apply();
    }

    protected override void OnEnable()
    {
        if (states.Count > 0) Play(states[0].Name);
    }

    protected override void Update()
    {
        if (current == null || time >= current.Length) return;
        time = MathF.Min(current.Length, time + Time.DeltaTime);
        Apply();
    }

    private void Apply()
    {
        var s = current!;
        float scale = AnimatorState.Evaluate(s.Scale, time, 1f);
        Transform.LocalScale = restScale * scale;
        if (s.Rise.Length > 0)
            Transform.LocalPosition = restPosition + new Vector3(0, AnimatorState.Evaluate(s.Rise, time, 0f), 0);
        if (graphic != null && s.Alpha.Length > 0)
            graphic.Color = graphic.Color.WithAlpha(AnimatorState.Evaluate(s.Alpha, time, 1f));
    }
}
