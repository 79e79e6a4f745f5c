using System.Numerics;
using Halcyon.Utilities;

/// <summary>Random picks and small vector helpers. Each random operation takes an optional generator (tests pass a seeded one).</summary>
public static class HalcyonExtensions
{
    /// <summary>The element at a uniformly random index; the list must not be empty.</summary>
    public static T GetRandom<T>(this IList<T> list, Random? random = null)
    {
        if (list.Count == 0)
            throw new InvalidOperationException("Cannot pick a random element of an empty list.");
        return list[(random ?? Random.Shared).Next(list.Count)];
    }

    /// <summary>Swaps each element in turn with one at a random index of the whole list (not only the rest).</summary>
    public static void Shuffle<T>(this IList<T> list, Random? random = null)
    {
        random ??= Random.Shared;
        for (int i = 0; i < list.Count; i++)
        {
            int j = random.Next(list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>A point with each coordinate uniformly random between the box's bounds on that axis.</summary>
    public static Vector3 RandomPoint(this Bounds bounds, Random? random = null)
    {
        random ??= Random.Shared;
        return new Vector3(
            Between(bounds.Min.X, bounds.Max.X, random),
            Between(bounds.Min.Y, bounds.Max.Y, random),
            Between(bounds.Min.Z, bounds.Max.Z, random));
    }

    /// <summary>The horizontal direction (cos a, 0, sin a) of an angle in degrees.</summary>
    public static Vector3 GetVectorFromAngle(float angle)
    {
        float radians = angle * (MathF.PI / 180f);
        return new Vector3(MathF.Cos(radians), 0f, MathF.Sin(radians));
    }

    /// <summary>The angle in degrees, 0 to 360, of the direction's (x, z) pair; 0 for a zero vector.</summary>
    public static float GetAngleFromVector(Vector3 dir)
    {
        // atan2 gives the same angle for a direction and its normalised form, and 0 for a zero vector.
        float degrees = MathF.Atan2(dir.Z, dir.X) * (180f / MathF.PI);
        return degrees < 0f ? degrees + 360f : degrees;
    }

    public static Vector3 Set(this Vector3 vector, float? x = null, float? y = null, float? z = null) =>
        new(x ?? vector.X, y ?? vector.Y, z ?? vector.Z);

    public static Vector2 Set(this Vector2 vector, float? x = null, float? y = null) =>
        new(x ?? vector.X, y ?? vector.Y);

    public static Vector3 Move(this Vector3 vector, Vector3 direction) => vector + direction;

    /// <summary>The pair (x, z).</summary>
    public static Vector2 ToVectorXZ(this Vector3 vector) => new(vector.X, vector.Z);

    /// <summary>The point (x, 0, y).</summary>
    public static Vector3 ToVectorXZ(this Vector2 vector) => new(vector.X, 0f, vector.Y);

    /// <summary>Whether two rotations are nearly the same: 1 − |dot| below <paramref name="acceptableRange"/>.</summary>
    /// <summary>Whether the pointer (the mouse, or the first touch) is over an interface element.</summary>
    public static bool IsPointerOverUIObject() => UIUlti.IsPointerOverUIObject();

    public static bool Approximately(this Quaternion quatA, Quaternion value, float acceptableRange) =>
        1f - MathF.Abs(Quaternion.Dot(quatA, value)) < acceptableRange;

    internal static float Between(float min, float max, Random random) => min + (float)random.NextDouble() * (max - min);
}
