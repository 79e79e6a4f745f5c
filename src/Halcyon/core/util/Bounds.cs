using System.Numerics;

namespace Halcyon.Utilities;

/// <summary>An axis-aligned box given by its lowest and highest corner.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size / 2, center + size / 2);
}
