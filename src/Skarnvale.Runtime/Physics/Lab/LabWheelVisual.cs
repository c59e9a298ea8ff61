using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Physics.Lab;

/// <summary>Puts its object (an upright drawn cylinder) where its parent's wheel is, turned onto the axle.</summary>
public sealed class LabWheelVisual : Behaviour
{
    private static readonly Quaternion AxleAlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    private WheelPhysics? wheel;

    protected internal override void OnStart() => wheel = Transform.Parent?.SceneObject.GetComponent<WheelPhysics>();

    protected internal override void OnLateUpdate()
    {
        if (wheel == null) return;
        wheel.GetWorldPose(out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation * AxleAlongX);
    }
}
