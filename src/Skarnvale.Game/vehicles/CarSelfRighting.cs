using System.Collections;
using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Routines;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// Puts the road car back on its wheels after <see cref="waitTime"/> seconds upside down and slow,
/// and offers the reset button: lift by <see cref="consta"/> and stand upright, then a cool-down.
/// </summary>
public sealed class CarSelfRighting : Behaviour
{
    public float waitTime = 3f;
    public float velocityThreshold = 1f;
    public float lastOkTime;

    /// <summary>Seconds before another reset is allowed.</summary>
    public float retime = 2f;

    /// <summary>A reset is allowed.</summary>
    public bool can = true;

    /// <summary>Resets only below this speed, m/s.</summary>
    public float maxspeed = 5f;

    /// <summary>Lift on reset, metres.</summary>
    public float consta = 1.5f;

    /// <summary>Set from outside to ask for a reset.</summary>
    public bool reset;

    /// <summary>The last measured speed.</summary>
    public float speedup;

    public RigidBody? ru;

    protected override void OnCreate() => ru = GetComponent<RigidBody>();

    protected override void OnUpdate()
    {
        if (reset)
        {
            reset = false;
            resetbut();
        }
        float now = (float)Clock.Time;
        float speed = Speed;
        if (Transform.Up.Y > 0f || speed > velocityThreshold) lastOkTime = now;
        if (now > lastOkTime + waitTime && SceneObject.Name == CarController.RoadName) RightCar();
        speedup = speed;
    }

    /// <summary>The reset button.</summary>
    public void resetbut()
    {
        if (!can || Speed >= maxspeed) return;
        Transform.Position += new Vector3(0f, consta, 0f);
        Transform.LocalEulerAngles = new Vector3(0f, Heading, 0f);
        can = false;
        StartRoutine(CoolDown());
    }

    private IEnumerator CoolDown()
    {
        yield return Wait.Seconds(retime);
        can = true;
    }

    private void RightCar()
    {
        Transform.Position += Vector3.UnitY;
        Transform.Rotation = MathEx.Euler(0f, Heading, 0f);
    }

    private float Speed => ru?.Velocity.Length() ?? 0f;

    /// <summary>Compass heading in degrees, from the forward axis flattened to the ground.</summary>
    private float Heading
    {
        get
        {
            Vector3 f = Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
        }
    }
}
