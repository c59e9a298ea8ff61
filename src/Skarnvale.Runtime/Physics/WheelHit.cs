using System.Numerics;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// A wheel's contact with the ground after the last physics step. <see cref="Force"/> is the
/// suspension's load in newtons. Directions are unit vectors along the ground: forward the way the
/// (steered) wheel rolls, sideways to its right. <see cref="ForwardSlip"/> (m/s) is the tyre's surface
/// speed minus the ground speed along <see cref="ForwardDir"/>: positive when the wheel spins faster
/// than it rolls (wheelspin), negative when it drags (braking). <see cref="SidewaysSlip"/> (m/s) is the
/// ground speed along <see cref="SidewaysDir"/>, positive when sliding to the right.
/// </summary>
public readonly record struct WheelHit(
    Vector3 Point,
    Vector3 Normal,
    float Force,
    Vector3 ForwardDir,
    Vector3 SidewaysDir,
    float ForwardSlip,
    float SidewaysSlip,
    Collider Collider);
