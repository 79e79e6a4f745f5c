using System.Numerics;
using Engine.Core;

namespace Halcyon.Utilities;

/// <summary>Puts its object at a stored place, turn and scale each time it is enabled.</summary>
public sealed class PresetPositioner : Component
{
    public Vector3 presetPosition;
    public Quaternion presetRotation = Quaternion.Identity;
    public Vector3 presetScale = Vector3.One;
    public bool canSet;
    /// <summary>Position and rotation relative to the parent (true) or in the world (false); the scale is always local.</summary>
    public bool isLocally = true;

    protected override void OnEnable()
    {
        if (!canSet) return;
        if (isLocally)
        {
            Transform.LocalPosition = presetPosition;
            Transform.LocalRotation = presetRotation;
        }
        else
        {
            Transform.Position = presetPosition;
            Transform.Rotation = presetRotation;
        }
        Transform.LocalScale = presetScale;
    }

    /// <summary>Stores the object's current place, turn and local scale in the frame <see cref="isLocally"/> names.</summary>
    public void SetPosition()
    {
        presetPosition = isLocally ? Transform.LocalPosition : Transform.Position;
        presetRotation = isLocally ? Transform.LocalRotation : Transform.Rotation;
        presetScale = Transform.LocalScale;
    }
}
