/*
 * Slides its object along its own right axis each frame, reversing whenever the summed distance
 * reaches a limit.
 */
using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>The menu backdrop's drift: about <see cref="Speed"/> units a second sideways, turning round every 240 units.</summary>
public sealed class MenuSlowMove : Behaviour
{
    public const float TurnAfter = 240f;

    public float Speed = 1f;
    public bool MovingLeft = true;
    public float TotalMovement;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        TotalMovement += Speed * dt;
        if (TotalMovement >= TurnAfter)
        {
            // Any overshoot is dropped; at speed 1 a leg lasts about 240 s.
            TotalMovement = 0f;
            MovingLeft = !MovingLeft;
        }
        var here = Transform.Position;
        // One unit away, so the Lerp fraction is the distance: speed 1 over 0.02 s moves 0.02.
        var there = here + Transform.Right * (MovingLeft ? -1f : 1f);
        Transform.Position = Vector3.Lerp(here, there, Speed * dt);
    }
}
