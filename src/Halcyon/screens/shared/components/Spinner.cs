using System.Numerics;
using Engine.Core;

namespace Halcyon.Utilities;

/// <summary>Spins its object at a steady rate, whatever else turns it: the angles it keeps are its own.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second of game time about x, y and z.</summary>
    public Vector3 rotationSpeed = new(0, 120, 0);
    public Vector3 lastEulerAngles;

    protected override void OnEnable() => lastEulerAngles = Transform.EulerAngles;

    protected override void Update()
    {
        lastEulerAngles += rotationSpeed * Time.DeltaTime;
        // Wrapped so a long spin keeps its precision.
        lastEulerAngles = new Vector3(Wrap(lastEulerAngles.X), Wrap(lastEulerAngles.Y), Wrap(lastEulerAngles.Z));
        Transform.EulerAngles = lastEulerAngles;
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
