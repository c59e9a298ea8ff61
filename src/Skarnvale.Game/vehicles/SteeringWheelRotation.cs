using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>Turns the cabin steering-wheel model with the steering input: full lock is 170 degrees of roll.</summary>
public sealed class SteeringWheelRotation : Behaviour
{
    protected override void OnUpdate()
    {
        float joystick = Joystick_Canvas.Instance?.PercentMovement.X ?? 0f;
        float steer = Math.Clamp(-Input.GetAxis("xx") - joystick, -1f, 1f);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, steer * 170f);
    }
}
