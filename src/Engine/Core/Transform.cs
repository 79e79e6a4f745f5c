/*
 * Links each transform to its parent and ordered children, and derives world position and rotation
 * from the local values. World values are not cached, so each read walks the parent chain and sees
 * the latest local changes. SetParent, SetSiblingIndex and DetachFromParentForDestroy edit the
 * links; an object without a parent sits in its scene's root list instead. SetParent ends by
 * telling World, which runs the notices due if the object became active or inactive.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the parent/child links.
/// The reference space is y-up, in canvas units. Sibling order decides drawing and touch order.
/// </summary>
public class Transform : ITweenTarget
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    private Transform? parent;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    internal List<Transform> Children => children;


    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => GetLocalPosition();
        set => SetLocalPosition(value);
    }

    public Quaternion LocalRotation { get => localRotation; set => localRotation = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z), z being the in-plane rotation.</summary>
    public Vector3 LocalEulerAngles
    {
        // Reading can give other angles than were written, for the same rotation: pitch comes back
        // within 90 degrees of level, so writing (100, 0, 0) reads about (80, 180, 180).
        get => ToEuler(localRotation);
        set => localRotation = FromEuler(value);
    }

    /// <summary>
    /// LocalPosition, LocalMatrix and the world position pass through this pair, so a subclass that
    /// overrides it changes them together.
    /// </summary>
    protected virtual Vector3 GetLocalPosition() => localPosition;
    protected virtual void SetLocalPosition(Vector3 value) => localPosition = value;

    /// <summary>Local-to-parent matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local-to-world matrix, composed up the parent chain.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parent; p != null; p = p.parent)
                m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            // Brings the world point into the parent's space: with an unrotated parent at (10, 0,
            // 0) scaled by 2, world (14, 0, 0) becomes local (2, 0, 0).
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            var q = localRotation;
            // Quaternion products apply the right factor first, so ancestors go on the left, the
            // reverse of the matrix order in LocalToWorld.
            for (var p = parent; p != null; p = p.parent) q = p.localRotation * q;
            return q;
        }
        set
        {
            var parentRot = parent?.Rotation ?? Quaternion.Identity;
            localRotation = Quaternion.Inverse(parentRot) * value;
        }
    }

    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world position is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at newParent itself, so self-parenting is refused too. It runs before
        // any change, since a cycle would keep walks up the parent chain from ending.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own child.");
        // Position and activity depend on the parent chain, so both are read before the old link
        // is cut. Local rotation and scale are left alone, so their world values can change.
        Vector3 world = worldPositionStays ? Position : default;
        bool wasActive = GameObject.ActiveInHierarchy;
        if (parent != null) parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            GameObject.MoveToScene(newParent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }
        // The setter converts through the new parent, so this must follow the relinking; it
        // precedes HierarchyChanged so that awake and enable handlers see the final position.
        if (worldPositionStays) Position = world;
        World.HierarchyChanged(GameObject, wasActive);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children;
        if (list == null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        list.Remove(this);
        // Clamped against the list after removal: among 4 siblings, int.MaxValue becomes 3, which
        // appends.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves this transform to the end of its siblings: drawn last, touched first.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    /// <summary>Moves this transform to the front of its siblings: drawn first, under the others.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first match in sibling order and never returns to a later namesake: with
            // two children named A, the path A/B looks only under the first.
            foreach (var c in current!.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this, so a transform counts as a child of itself.
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>
    /// World.DestroyNow calls this for the top object only, once its tree is marked destroyed;
    /// descendants keep their links.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (parent != null) parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        parent = null;
    }

    private const float Deg = 180f / MathF.PI;

    internal static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y / Deg, deg.X / Deg, deg.Z / Deg);

    internal static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin returns NaN, so pitch is pinned to 90
        // degrees with the sign kept.
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * Deg), Wrap(yaw * Deg), Wrap(roll * Deg));
    }

    /// <summary>
    /// Asin and Atan2 give signed angles; negative ones move up a full turn, so -90 reads as 270.
    /// </summary>
    private static float Wrap(float deg) => deg < 0 ? deg + 360f : deg;

    // ---- Tween target: scale, positions and Euler rotation ----

    bool ITweenTarget.IsTweenTargetAlive => !GameObject.IsDestroyed;

    /// <summary>
    /// Components a property does not use are 0. AnchoredPosition and SizeDelta match only on a
    /// RectTransform; on a plain transform they reach the exception.
    /// </summary>
    Vector4 ITweenTarget.GetTweenValue(TweenProperty property) => property switch
    {
        TweenProperty.Scale => new Vector4(LocalScale, 0),
        TweenProperty.LocalPosition => new Vector4(LocalPosition, 0),
        TweenProperty.Position => new Vector4(Position, 0),
        TweenProperty.Rotation => new Vector4(LocalEulerAngles, 0),
        TweenProperty.AnchoredPosition when this is RectTransform rt => new Vector4(rt.AnchoredPosition, 0, 0),
        TweenProperty.SizeDelta when this is RectTransform rt => new Vector4(rt.SizeDelta, 0, 0),
        _ => throw new NotSupportedException($"A transform cannot tween {property}."),
    };

    void ITweenTarget.SetTweenValue(TweenProperty property, Vector4 v)
    {
        switch (property)
        {
            case TweenProperty.Scale: LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalPosition: LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.Position: Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.Rotation: LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.AnchoredPosition when this is RectTransform rt: rt.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.SizeDelta when this is RectTransform rt: rt.SizeDelta = new Vector2(v.X, v.Y); break;
            default: throw new NotSupportedException($"A transform cannot tween {property}.");
        }
    }
}
