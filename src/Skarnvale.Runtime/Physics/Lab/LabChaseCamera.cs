using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Physics.Lab;

/// <summary>Follows <see cref="Target"/> from behind and above, easing toward it (distances in metres).</summary>
public sealed class LabChaseCamera : Behaviour
{
    public Transform? Target { get; set; }
    public float Distance { get; set; } = 9;
    public float Height { get; set; } = 3.5f;

    /// <summary>How quickly the camera catches up, in 1/s.</summary>
    public float Stiffness { get; set; } = 4;

    protected internal override void OnLateUpdate()
    {
        if (Target == null) return;
        Vector3 flatForward = new(Target.Forward.X, 0, Target.Forward.Z);
        flatForward = flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
        Vector3 wanted = Target.Position - flatForward * Distance + Vector3.UnitY * Height;
        float t = 1 - MathF.Exp(-Stiffness * Clock.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, t);
        Transform.LookAt(Target.Position + Vector3.UnitY);
    }
}
