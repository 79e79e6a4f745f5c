using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Skeleton data of an animated figure: bones, slots, the attachments of its skins and its named
/// animations, as loaded from a rig file (see <see cref="SkeletonLoader"/>). Read-only and shared by
/// every view that shows it.
/// </summary>
public sealed class SkeletonData
{
    /// <summary>The skin every skeleton has: the attachments the other skins fall back to.</summary>
    public const string DefaultSkinName = "default";

    private readonly Dictionary<string, Skin> skins;
    private readonly Dictionary<string, SkeletonAnimation> animations;

    internal SkeletonData(string name, string source, BoneData[] bones, SlotData[] slots,
        Dictionary<string, Skin> skins, Dictionary<string, SkeletonAnimation> animations, IReadOnlyList<string> skinOrder)
    {
        Name = name;
        Source = source;
        Bones = bones;
        Slots = slots;
        this.skins = skins;
        this.animations = animations;
        SkinNames = skinOrder;
        DefaultSkin = skins[DefaultSkinName];
    }

    /// <summary>The rig's name (its file name under assets/characters without extension).</summary>
    public string Name { get; }
    /// <summary>The file it was loaded from, for messages.</summary>
    public string Source { get; }
    /// <summary>Bones, every parent before its children; index 0 is the root.</summary>
    public IReadOnlyList<BoneData> Bones { get; }
    /// <summary>Slots in draw order: the first is drawn first, under the others.</summary>
    public IReadOnlyList<SlotData> Slots { get; }
    public Skin DefaultSkin { get; }
    /// <summary>Skin names in file order, <see cref="DefaultSkinName"/> first.</summary>
    public IReadOnlyList<string> SkinNames { get; }
    public IEnumerable<string> AnimationNames => animations.Keys;

    public bool TryGetSkin(string name, out Skin skin) => skins.TryGetValue(name, out skin!);
    public bool TryGetAnimation(string name, out SkeletonAnimation animation) => animations.TryGetValue(name, out animation!);

    /// <summary>The skin of that name; an unknown name is an error naming the skeleton and the skin.</summary>
    public Skin GetSkin(string name) =>
        skins.TryGetValue(name, out var s) ? s
            : throw new KeyNotFoundException($"Skeleton '{Name}' has no skin \"{name}\" (it has {string.Join(", ", SkinNames.Select(n => $"\"{n}\""))}).");

    /// <summary>The animation of that name; an unknown name is an error naming the skeleton and the animation.</summary>
    public SkeletonAnimation GetAnimation(string name) =>
        animations.TryGetValue(name, out var a) ? a
            : throw new KeyNotFoundException($"Skeleton '{Name}' has no animation \"{name}\" (it has {string.Join(", ", animations.Keys.Select(n => $"\"{n}\""))}).");

    /// <summary>Index of the slot of that name, or -1.</summary>
    public int FindSlot(string name)
    {
        for (int i = 0; i < Slots.Count; i++) if (Slots[i].Name == name) return i;
        return -1;
    }

    /// <summary>Index of the bone of that name, or -1.</summary>
    public int FindBone(string name)
    {
        for (int i = 0; i < Bones.Count; i++) if (Bones[i].Name == name) return i;
        return -1;
    }

    public override string ToString() => Name;
}

/// <summary>A bone's set-up pose relative to its parent: position, rotation (degrees, counter-clockwise) and scale.</summary>
public sealed record BoneData(int Index, string Name, int Parent, Vector2 Position, float Rotation, Vector2 Scale);

/// <summary>A slot: where on which bone an attachment is drawn, its set-up attachment name (or none) and colour.</summary>
public sealed record SlotData(int Index, string Name, int Bone, string? Attachment, Color Color);

/// <summary>
/// A picture fixed to a slot's bone: the sprite of that name, drawn <see cref="Size"/> units large with its
/// <see cref="Pivot"/> (fractions of the picture from its lower-left corner) at <see cref="Offset"/> from the
/// bone, turned by <see cref="Rotation"/> degrees.
/// </summary>
public sealed class Attachment
{
    internal Attachment(string name, string spriteName, Sprite? sprite, Vector2 offset, float rotation, Vector2 pivot, Vector2 size)
    {
        Name = name;
        SpriteName = spriteName;
        Sprite = sprite;
        Offset = offset;
        Rotation = rotation;
        Pivot = pivot;
        Size = size;
        var m = Matrix3x2.CreateRotation(rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(offset);
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        Corners = [Vector2.Transform(new(x0, y0), m), Vector2.Transform(new(x0, y1), m),
                   Vector2.Transform(new(x1, y1), m), Vector2.Transform(new(x1, y0), m)];
    }

    public string Name { get; }
    public string SpriteName { get; }
    /// <summary>The picture, or null when the data was loaded without sprites (posed, never drawn).</summary>
    public Sprite? Sprite { get; }
    public Vector2 Offset { get; }
    public float Rotation { get; }
    public Vector2 Pivot { get; }
    public Vector2 Size { get; }
    /// <summary>The picture's corners in bone space: lower-left, upper-left, upper-right, lower-right.</summary>
    internal Vector2[] Corners { get; }
}

/// <summary>
/// A named set of attachments by slot and attachment name; what it leaves out comes from the default skin.
/// A skin may also hide an attachment (a look without the default's hat).
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment?> attachments = new();

    internal Skin(string name) => Name = name;

    public string Name { get; }
    public int Count => attachments.Count;

    internal void Add(int slot, string name, Attachment? attachment) => attachments[(slot, name)] = attachment;

    /// <summary>Whether this skin decides that attachment of that slot, and what it shows there (null: nothing).</summary>
    public bool TryGet(int slot, string name, out Attachment? attachment) => attachments.TryGetValue((slot, name), out attachment);

    /// <summary>This skin's own picture for that attachment of that slot, or null.</summary>
    public Attachment? Get(int slot, string name) => attachments.TryGetValue((slot, name), out var a) ? a : null;
}
