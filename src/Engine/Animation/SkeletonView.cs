using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// Shows one skeleton in the interface tree, its origin (the figure's feet) at the rect's pivot, skeleton
/// units as reference units. Plays one animation at a time (track 0), cross-faded from the pose it leaves
/// over a mix time, looping or not; a non-looping animation raises <see cref="Completed"/> once when it
/// ends and then holds its last frame. Advances on game time (stands still while the game is paused)
/// unless <see cref="UnscaledTime"/>. Posing and drawing allocate nothing. Main thread only.
/// </summary>
public sealed class SkeletonView : Graphic
{
    private SkeletonAnimation? animation;
    private float time, mixTime, mixDuration;
    private bool loop, mixing, completed;

    public SkeletonView() => RaycastTarget = false;

    /// <summary>The skeleton shown, or null before the first <see cref="Initialize(Animation.SkeletonData, string?)"/>.</summary>
    public SkeletonData? SkeletonData { get; private set; }
    /// <summary>The live pose, or null without a skeleton.</summary>
    public SkeletonPose? Pose { get; private set; }
    public string? SkinName => Pose?.Skin.Name;
    /// <summary>Name of the animation on track 0, or null.</summary>
    public string? CurrentAnimation => animation?.Name;
    /// <summary>Seconds since the current animation started (not wrapped by loops).</summary>
    public float TrackTime => time;
    public bool IsLooping => loop;
    /// <summary>Mirrors the figure left to right (an opponent facing the other way).</summary>
    public bool FlipX { get; set; }
    /// <summary>Speed of the animations; 1 is as authored.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Advance on real time instead of game time (screens shown while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Raised once when a non-looping animation reaches its end, with its name.</summary>
    public event Action<SkeletonView, string>? Completed;

    /// <summary>Shows <paramref name="data"/> afresh: set-up pose, the given skin (default when null), no animation.</summary>
    public void Initialize(SkeletonData data, string? skin = null)
    {
        var pose = new SkeletonPose(data);
        if (skin != null) pose.SetSkin(skin);
        SkeletonData = data;
        Pose = pose;
        ClearAnimation();
    }

    /// <summary>Re-initialises the skeleton already shown.</summary>
    public void Initialize()
    {
        if (SkeletonData != null) Initialize(SkeletonData);
    }

    /// <summary>Switches to the named skin; an unknown name is an error naming the skeleton and the skin.</summary>
    public void SetSkin(string name) => RequirePose(name).SetSkin(name);

    /// <summary>Bones and slots back to the set-up pose (an animation playing poses them again on its next frame).</summary>
    public void SetToSetupPose() => Pose?.SetToSetupPose();

    /// <summary>Slots back to their set-up attachments and colours.</summary>
    public void SetSlotsToSetupPose() => Pose?.SetSlotsToSetupPose();

    /// <summary>
    /// Plays the named animation on track 0 from its start, cross-fading from the current pose over
    /// <paramref name="mix"/> seconds. An unknown name is an error naming the skeleton and the animation.
    /// </summary>
    public void SetAnimation(string name, bool loop, float mix = 0f)
    {
        var pose = RequirePose(name);
        var next = pose.Data.GetAnimation(name);
        mixing = mix > 0f;
        if (mixing) pose.CaptureMixSource();
        mixDuration = mix;
        mixTime = 0f;
        animation = next;
        this.loop = loop;
        time = 0f;
        completed = false;
        ApplyTrack();
    }

    /// <summary>Stops the animation and returns to the set-up pose.</summary>
    public void ClearAnimation()
    {
        animation = null;
        mixing = completed = false;
        time = mixTime = 0f;
        Pose?.SetToSetupPose();
    }

    /// <summary>Moves the animation on by <paramref name="seconds"/> (before <see cref="TimeScale"/>) and poses the skeleton.</summary>
    public void Advance(float seconds)
    {
        if (animation == null || Pose == null) return;
        float step = seconds * TimeScale;
        time += step;
        if (mixing) mixTime += step;
        ApplyTrack();
        if (!loop && !completed && time >= animation.Duration)
        {
            completed = true;
            Completed?.Invoke(this, animation.Name);
        }
    }

    protected override void Update() => Advance(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    public override void Draw(IRenderer renderer, in Matrix4x4 world, float alpha)
    {
        if (Pose == null) return;
        var tint = Color.WithAlpha(Color.A * alpha);
        if (tint.A <= 0.001f) return;
        var m = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
        if (FlipX) m = Matrix3x2.CreateScale(-1f, 1f) * m;
        Pose.Draw(renderer, m, tint);
    }

    private void ApplyTrack()
    {
        var pose = Pose!;
        var anim = animation!;
        float d = anim.Duration;
        float t = d <= 0f ? 0f : loop ? time % d : MathF.Min(time, d);
        pose.Apply(anim, t);
        if (mixing)
        {
            if (mixTime >= mixDuration) mixing = false;
            else pose.MixFromCaptured(mixTime / mixDuration);
        }
        pose.UpdateWorldTransforms();
    }

    private SkeletonPose RequirePose(string asked) =>
        Pose ?? throw new InvalidOperationException($"'{GameObject.Name}' shows no skeleton yet (asked for \"{asked}\").");
}
