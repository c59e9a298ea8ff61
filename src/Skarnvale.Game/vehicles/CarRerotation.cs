using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>Measures the distance to the player's car and, when <see cref="look"/> is set, turns the car to face this object.</summary>
public sealed class CarRerotation : Behaviour
{
    public Transform? PlayerCar;
    public bool look;

    /// <summary>The last measured distance to the car.</summary>
    public float distance;

    /// <summary>Set in scenes; nothing reads it.</summary>
    public float maxdistance;

    protected override void OnUpdate()
    {
        if (PlayerCar == null || PlayerCar.SceneObject.IsDestroyed) return;
        Vector3 here = Transform.Position;
        distance = Vector3.Distance(here, PlayerCar.Position);
        if (look && distance > 1e-4f) PlayerCar.Rotation = MathEx.LookRotation(here - PlayerCar.Position, Vector3.UnitY);
    }
}
