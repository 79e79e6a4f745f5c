using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// The pose of one skeleton: every bone's local transform and world matrix, every slot's attachment and
/// colour, under a skin. Animations are applied over the set-up pose; a captured pose can be blended
/// into the applied one (the cross-fade of an animation change). Arrays are made once per skeleton, so
/// posing and drawing allocate nothing. Main thread only.
/// </summary>
public sealed class SkeletonPose
{
    private readonly Vector2[] position, scale, mixPosition, mixScale;
    private readonly float[] rotation, mixRotation;
    private readonly Matrix3x2[] world;
    private readonly string?[] attachmentName;
    private readonly Attachment?[] attachment;
    private readonly Color[] color, mixColor;

    public SkeletonPose(SkeletonData data)
    {
        Data = data;
        Skin = data.DefaultSkin;
        int b = data.Bones.Count, s = data.Slots.Count;
        position = new Vector2[b]; scale = new Vector2[b]; rotation = new float[b]; world = new Matrix3x2[b];
        mixPosition = new Vector2[b]; mixScale = new Vector2[b]; mixRotation = new float[b];
        attachmentName = new string?[s]; attachment = new Attachment?[s]; color = new Color[s]; mixColor = new Color[s];
        SetToSetupPose();
    }

    public SkeletonData Data { get; }
    public Skin Skin { get; private set; }

    /// <summary>Shows the named skin; slots whose attachment it lacks keep the default skin's.</summary>
    public void SetSkin(string name) => SetSkin(Data.GetSkin(name));

    public void SetSkin(Skin skin)
    {
        Skin = skin;
        for (int i = 0; i < attachment.Length; i++) attachment[i] = Resolve(i, attachmentName[i]);
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
        UpdateWorldTransforms();
    }

    public void SetBonesToSetupPose()
    {
        var bones = Data.Bones;
        for (int i = 0; i < bones.Count; i++)
        {
            position[i] = bones[i].Position;
            rotation[i] = bones[i].Rotation;
            scale[i] = bones[i].Scale;
        }
    }

    public void SetSlotsToSetupPose()
    {
        var slots = Data.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            color[i] = slots[i].Color;
            SetAttachment(i, slots[i].Attachment);
        }
    }

    /// <summary>Poses the skeleton as <paramref name="animation"/> stands at <paramref name="time"/> seconds, over the set-up pose.</summary>
    public void Apply(SkeletonAnimation animation, float time)
    {
        SetBonesToSetupPose();
        var slots = Data.Slots;
        for (int i = 0; i < slots.Count; i++) color[i] = slots[i].Color;
        var bones = Data.Bones;
        var bt = animation.BoneTimelines;
        for (int i = 0; i < bt.Count; i++)
        {
            var tl = bt[i];
            var (x, y) = tl.Evaluate(time);
            var setup = bones[tl.Bone];
            switch (tl.Property)
            {
                case BoneProperty.Rotate: rotation[tl.Bone] = setup.Rotation + x; break;
                case BoneProperty.Translate: position[tl.Bone] = setup.Position + new Vector2(x, y); break;
                default: scale[tl.Bone] = setup.Scale * new Vector2(x, y); break;
            }
        }
        var ct = animation.ColorTimelines;
        for (int i = 0; i < ct.Count; i++) color[ct[i].Slot] = ct[i].Evaluate(time);
        // Slots without an attachment timeline show their set-up attachment.
        for (int i = 0; i < slots.Count; i++)
        {
            string? name = slots[i].Attachment;
            var at = animation.AttachmentTimelines;
            for (int j = 0; j < at.Count; j++)
                if (at[j].Slot == i && at[j].TryEvaluate(time, out var keyed)) name = keyed;
            SetAttachment(i, name);
        }
    }

    /// <summary>Remembers the current bone transforms and slot colours as the start of a cross-fade.</summary>
    public void CaptureMixSource()
    {
        Array.Copy(position, mixPosition, position.Length);
        Array.Copy(rotation, mixRotation, rotation.Length);
        Array.Copy(scale, mixScale, scale.Length);
        Array.Copy(color, mixColor, color.Length);
    }

    /// <summary>Blends from the captured pose (0) to the current one (1); rotations take the shorter way round.</summary>
    public void MixFromCaptured(float weight)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        for (int i = 0; i < position.Length; i++)
        {
            position[i] = Vector2.Lerp(mixPosition[i], position[i], weight);
            scale[i] = Vector2.Lerp(mixScale[i], scale[i], weight);
            float d = rotation[i] - mixRotation[i];
            d -= 360f * MathF.Round(d / 360f);
            rotation[i] = mixRotation[i] + d * weight;
        }
        for (int i = 0; i < color.Length; i++) color[i] = Color.Lerp(mixColor[i], color[i], weight);
    }

    /// <summary>Composes every bone's world matrix (skeleton space, y up) from the local transforms.</summary>
    public void UpdateWorldTransforms()
    {
        var bones = Data.Bones;
        for (int i = 0; i < bones.Count; i++)
        {
            var local = Matrix3x2.CreateScale(scale[i]) * Matrix3x2.CreateRotation(rotation[i] * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(position[i]);
            int parent = bones[i].Parent;
            world[i] = parent < 0 ? local : local * world[parent];
        }
    }

    public Vector2 GetBonePosition(int bone) => position[bone];
    public float GetBoneRotation(int bone) => rotation[bone];
    public Vector2 GetBoneScale(int bone) => scale[bone];
    /// <summary>Bone to skeleton space, as of the last <see cref="UpdateWorldTransforms"/>.</summary>
    public Matrix3x2 GetBoneWorld(int bone) => world[bone];
    public Attachment? GetAttachment(int slot) => attachment[slot];
    public Color GetSlotColor(int slot) => color[slot];

    /// <summary>The box around every shown attachment in skeleton space (y up), as of the last <see cref="UpdateWorldTransforms"/>.</summary>
    public Engine.Core.Rect GetBounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var slots = Data.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var att = attachment[i];
            if (att == null) continue;
            var m = world[slots[i].Bone];
            foreach (var corner in att.Corners)
            {
                var p = Vector2.Transform(corner, m);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return min.X > max.X ? default : new Engine.Core.Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Draws the attachments in slot order through <paramref name="renderer"/>, skeleton space mapped by
    /// <paramref name="toReference"/>, tinted by <paramref name="tint"/>. Returns the number of quads drawn.
    /// </summary>
    public int Draw(IRenderer renderer, in Matrix3x2 toReference, Color tint)
    {
        int drawn = 0;
        var slots = Data.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var att = attachment[i];
            if (att?.Sprite == null) continue;
            var c = tint * color[i];
            if (c.A <= 0.001f) continue;
            var m = world[slots[i].Bone] * toReference;
            var k = att.Corners;
            Vector2 p0 = Vector2.Transform(k[0], m), p1 = Vector2.Transform(k[1], m), p2 = Vector2.Transform(k[2], m), p3 = Vector2.Transform(k[3], m);
            // The sprite's pixels move when the pictures are rasterised again at another size: read them now.
            var sprite = att.Sprite;
            Vector2 uv0 = sprite.Uv0, uv1 = sprite.Uv1;
            Quad q;
            // A mirrored quad would wind the other way; keep the corners' screen order so no backend culls it.
            if (m.M11 * m.M22 - m.M12 * m.M21 >= 0)
                q = new Quad { P0 = p0, P1 = p1, P2 = p2, P3 = p3,
                    T0 = new(uv0.X, uv1.Y), T1 = uv0, T2 = new(uv1.X, uv0.Y), T3 = uv1 };
            else
                q = new Quad { P0 = p3, P1 = p2, P2 = p1, P3 = p0,
                    T0 = uv1, T1 = new(uv1.X, uv0.Y), T2 = uv0, T3 = new(uv0.X, uv1.Y) };
            renderer.DrawQuad(sprite.Page, q, c);
            drawn++;
        }
        return drawn;
    }

    private void SetAttachment(int slot, string? name)
    {
        if (string.Equals(attachmentName[slot], name, StringComparison.Ordinal) && (name == null || attachment[slot] != null)) return;
        attachmentName[slot] = name;
        attachment[slot] = Resolve(slot, name);
    }

    private Attachment? Resolve(int slot, string? name)
    {
        if (name == null) return null;
        return Skin.TryGet(slot, name, out var own) ? own : Data.DefaultSkin.Get(slot, name);
    }
}
