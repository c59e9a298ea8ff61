using System.Numerics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>The car's ground probe: a short ray down from the probe point tells whether the car touches anything.</summary>
public sealed class grounded : Behaviour
{
    /// <summary>The probe touches something.</summary>
    public static bool groundeds;

    public float distToGround;

    /// <summary>This probe's copy of <see cref="groundeds"/>.</summary>
    public bool gr;

    protected override void OnUpdate()
    {
        Vector3 down = -Transform.Up;
        groundeds = Physics.Raycast(Engine, Transform.Position, down, distToGround + 0.1f, VehicleLayers.GroundMask, out _, TriggerQuery.Ignore);
        gr = groundeds;
    }

    internal static void ResetStatics() => groundeds = false;
}
