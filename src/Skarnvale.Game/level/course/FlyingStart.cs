using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level.Course;

/// <summary>Puts a winged car into flight where it stands: wings fully open, moving ahead at a speed it flies at.</summary>
public static class FlyingStart
{
    /// <summary>Forward speed given, in m/s: above the flight assist's stall speed, below a cruise.</summary>
    public const float Speed = 36f;

    /// <summary>Does nothing to a vehicle without wings.</summary>
    public static void Launch(RigidBody car)
    {
        if (car.SceneObject.GetComponentInChildren<wingsanim>(includeInactive: true) is not { } wings) return;
        wings.open = true;
        wings.size = wings.maxsize;
        car.Velocity = car.Transform.Forward * Speed;
    }
}
