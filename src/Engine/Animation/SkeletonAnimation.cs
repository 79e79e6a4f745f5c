using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Animation;

/// <summary>How a key's value travels to the next key's.</summary>
public enum CurveKind { Linear, Stepped, Eased }

/// <summary>The curve from a key to the next one: linear, stepped (holds until the next key) or one of the easing curves.</summary>
public readonly record struct KeyCurve(CurveKind Kind, Ease Ease = Ease.Linear)
{
    public static readonly KeyCurve Linear = new(CurveKind.Linear);
    public static readonly KeyCurve Stepped = new(CurveKind.Stepped);

    /// <summary>The share (0..1) of the way to the next key at fraction <paramref name="t"/> of the interval.</summary>
    public float Apply(float t) => Kind switch
    {
        CurveKind.Stepped => 0f,
        CurveKind.Eased => Easing.Evaluate(Ease, t),
        _ => t,
    };
}

/// <summary>One key of a bone timeline: a time and up to two values (rotation uses X only).</summary>
public readonly record struct ValueKey(float Time, float X, float Y, KeyCurve Curve) : ITimedKey;

/// <summary>One key of a slot colour timeline.</summary>
public readonly record struct ColorKey(float Time, Color Color, KeyCurve Curve) : ITimedKey;

/// <summary>One key of a slot attachment timeline: from <see cref="Time"/> on the slot shows that attachment (null: none).</summary>
public readonly record struct AttachmentKey(float Time, string? Name) : ITimedKey;

/// <summary>What a bone timeline changes. Rotation and translation add to the set-up pose, scale multiplies it.</summary>
public enum BoneProperty { Rotate, Translate, Scale }

/// <summary>Keys of one property of one bone, in time order.</summary>
public sealed record BoneTimeline(int Bone, BoneProperty Property, ValueKey[] Keys)
{
    /// <summary>The value pair at <paramref name="time"/>: before the first key the first key's, after the last the last's.</summary>
    public (float X, float Y) Evaluate(float time)
    {
        var k = Keys;
        if (time <= k[0].Time) return (k[0].X, k[0].Y);
        int i = KeySearch.Last(k, time);
        if (i >= k.Length - 1) return (k[^1].X, k[^1].Y);
        var a = k[i];
        var b = k[i + 1];
        float s = a.Curve.Apply((time - a.Time) / (b.Time - a.Time));
        return (a.X + (b.X - a.X) * s, a.Y + (b.Y - a.Y) * s);
    }
}

/// <summary>Colour keys of one slot, in time order.</summary>
public sealed record ColorTimeline(int Slot, ColorKey[] Keys)
{
    public Color Evaluate(float time)
    {
        var k = Keys;
        if (time <= k[0].Time) return k[0].Color;
        int i = KeySearch.Last(k, time);
        if (i >= k.Length - 1) return k[^1].Color;
        var a = k[i];
        var b = k[i + 1];
        return Color.Lerp(a.Color, b.Color, a.Curve.Apply((time - a.Time) / (b.Time - a.Time)));
    }
}

/// <summary>Attachment keys of one slot, in time order; attachments always switch, never blend.</summary>
public sealed record AttachmentTimeline(int Slot, AttachmentKey[] Keys)
{
    /// <summary>Whether a key has been reached by <paramref name="time"/>, and its attachment name.</summary>
    public bool TryEvaluate(float time, out string? name)
    {
        var k = Keys;
        if (time < k[0].Time) { name = null; return false; }
        name = k[KeySearch.Last(k, time)].Name;
        return true;
    }
}

/// <summary>A named animation: bone and slot timelines over <see cref="Duration"/> seconds.</summary>
public sealed class SkeletonAnimation
{
    internal SkeletonAnimation(string name, float duration, BoneTimeline[] bones, ColorTimeline[] colors, AttachmentTimeline[] attachments)
    {
        Name = name;
        Duration = duration;
        BoneTimelines = bones;
        ColorTimelines = colors;
        AttachmentTimelines = attachments;
    }

    public string Name { get; }
    /// <summary>Seconds; the time of its last key unless the file sets it.</summary>
    public float Duration { get; }
    public IReadOnlyList<BoneTimeline> BoneTimelines { get; }
    public IReadOnlyList<ColorTimeline> ColorTimelines { get; }
    public IReadOnlyList<AttachmentTimeline> AttachmentTimelines { get; }

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}

/// <summary>A key with a time, for the shared key search.</summary>
public interface ITimedKey
{
    float Time { get; }
}

internal static class KeySearch
{
    /// <summary>Index of the last key whose time is at most <paramref name="time"/> (keys sorted by time).</summary>
    public static int Last<T>(T[] keys, float time) where T : struct, ITimedKey
    {
        int lo = 0, hi = keys.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}
