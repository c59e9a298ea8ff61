namespace Skarnvale.Runtime.Physics;

/// <summary>How a force or torque given to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons (newton-metres for torque), acting over one fixed step.</summary>
    Force,

    /// <summary>m/s² (rad/s² for torque) over one fixed step, whatever the mass.</summary>
    Acceleration,

    /// <summary>N·s (N·m·s for torque), at once.</summary>
    Impulse,

    /// <summary>m/s (rad/s for torque) added at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a rigid body's object is drawn between physics steps.</summary>
public enum RigidBodyInterpolation
{
    /// <summary>Drawn where the last step left it.</summary>
    None,

    /// <summary>Drawn between the last two steps' poses, smoothing motion when frames and steps differ.</summary>
    Interpolate,
}
