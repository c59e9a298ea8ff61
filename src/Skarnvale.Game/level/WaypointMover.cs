using System.Collections;
using System.Numerics;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Routines;

namespace Skarnvale.Game.Level;

/// <summary>How a <see cref="WaypointMover"/> moves towards its target.</summary>
public enum FollowType
{
    /// <summary>Smoothly damped position, no turning.</summary>
    Simple = 0,

    /// <summary>Looks at the target and moves forward.</summary>
    Facing = 1,

    /// <summary>Turns its rigid body gradually towards the target and moves forward.</summary>
    SmoothFacing = 2,
}

/// <summary>What a <see cref="WaypointMover"/> does at the end of its path.</summary>
public enum LoopType
{
    Once = 0,
    Cycled = 1,
    PingPong = 2,
    SeveralTimes = 3,
}

/// <summary>Axes on which a mover keeps its own coordinate instead of the waypoint's.</summary>
public sealed class UsedAxis
{
    public bool x;
    public bool y;
    public bool z;
}

/// <summary>
/// Drives its object (traffic, moving obstacles) along a <see cref="WaypointsHolder"/> path in physics
/// steps, at a speed picked at start between <see cref="minspeed"/> and <see cref="maxspeed"/>, holding
/// at points with a delay. A missing holder or an empty path logs one error and the object stays put.
/// </summary>
public sealed class WaypointMover : Behaviour
{
    public const float StartDelay = 0.01f;

    public WaypointsHolder? waypointsHolder;
    public FollowType followingType = FollowType.Simple;
    public LoopType loopingType = LoopType.Once;

    /// <summary>Passes in all for <see cref="LoopType.SeveralTimes"/>.</summary>
    public int numberOfLoops;

    /// <summary>Start on the first waypoint.</summary>
    public bool MoveOnWayImmediately;

    public UsedAxis ignorePositionAtAxis = new();
    public float minspeed;
    public float maxspeed;

    /// <summary>Metres per second; replaced at start by a random speed in the range.</summary>
    public float movementSpeed = 5f;

    /// <summary>Turning rate (<see cref="FollowType.SmoothFacing"/>) and smoothing (<see cref="FollowType.Simple"/>).</summary>
    public float damping = 3f;

    /// <summary>Arrival radius, metres.</summary>
    public float waypointActivationDistance = 1f;

    /// <summary>Index of the target waypoint; −1 = finished.</summary>
    public int currentWaypoint;

    /// <summary>+1 or −1.</summary>
    public int direction = 1;

    /// <summary>Passes done for <see cref="LoopType.SeveralTimes"/>.</summary>
    public int loopNumber = 1;

    /// <summary>Smoothing state of <see cref="FollowType.Simple"/>.</summary>
    public Vector3 velocity;

    public Vector3 targetPosition;

    /// <summary>Game time until which the object holds.</summary>
    public float delayTillTime;

    /// <summary>Moving in the last physics step.</summary>
    public bool inMove;

    public RigidBody? selfRigidbody;

    private bool started;
    private bool smoothFacingReported;

    public bool isMoving() => inMove;

    protected override void OnStart() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        movementSpeed = LevelRandom.Range(minspeed, maxspeed);
        selfRigidbody = GetComponent<RigidBody>();
        if (selfRigidbody != null) selfRigidbody.Constraints |= RigidBodyConstraints.FreezeRotation;
        yield return Wait.Seconds(StartDelay);
        if (!HasPath()) yield break;
        var first = waypointsHolder!.waypoints[0];
        if (first == null)
        {
            Log.Error($"The first waypoint of '{waypointsHolder.Name}' is missing; '{Name}' stays where it is.");
            yield break;
        }
        if (MoveOnWayImmediately) Place(first.Transform.Position);
        targetPosition = Target(first);
        started = true;
    }

    /// <summary>A path to follow; otherwise one error, and the mover is finished before it starts.</summary>
    private bool HasPath()
    {
        string? problem = waypointsHolder is not { IsDestroyed: false } ? "has no waypoints holder"
            : waypointsHolder.waypoints.Length == 0 ? $"follows '{waypointsHolder.Name}', which has no waypoints"
            : null;
        if (problem == null) return true;
        Log.Error($"The waypoint mover '{Name}' {problem}; it stays where it is.");
        currentWaypoint = -1;
        return false;
    }

    protected override void OnFixedUpdate()
    {
        float now = (float)Clock.FixedTime;
        if (!started || currentWaypoint < 0 || now <= delayTillTime)
        {
            inMove = false;
            return;
        }
        inMove = true;
        if (Vector3.Distance(Transform.Position, targetPosition) < waypointActivationDistance) Arrive(now);
        Move(Clock.FixedDeltaTime);
    }

    private void Arrive(float now)
    {
        var points = waypointsHolder!.waypoints;
        int w = currentWaypoint;
        if (points[w] is { IsDestroyed: false } reached)
        {
            if (reached.delay > 0f) delayTillTime = now + reached.delay;
            if (!string.IsNullOrEmpty(reached.callFunction)) SceneObject.TryInvoke(reached.callFunction);
        }
        currentWaypoint += direction;
        if (currentWaypoint < 0 || currentWaypoint >= points.Length) currentWaypoint = PastTheEnd(w);
        if (currentWaypoint < 0 || currentWaypoint >= points.Length) return;
        if (points[currentWaypoint] is { IsDestroyed: false } next) targetPosition = Target(next);
        else
        {
            currentWaypoint -= direction;
            Log.Warning("Waypoint is missed in " + waypointsHolder.Name);
        }
    }

    /// <summary>The index after the path ran out past waypoint <paramref name="w"/>.</summary>
    private int PastTheEnd(int w)
    {
        switch (loopingType)
        {
            case LoopType.Cycled:
                return 0;
            case LoopType.PingPong:
                direction = -direction;
                return w;
            case LoopType.SeveralTimes when loopNumber < numberOfLoops:
                loopNumber += 1;
                return 0;
            default:
                return -1;
        }
    }

    private void Move(float dt)
    {
        var type = followingType;
        if (type == FollowType.SmoothFacing && selfRigidbody == null)
        {
            if (!smoothFacingReported) Log.Error($"'{Name}' follows its path smoothly facing, which needs a rigid body; it moves facing instead.");
            smoothFacingReported = true;
            type = FollowType.Facing;
        }
        switch (type)
        {
            case FollowType.SmoothFacing:
            {
                var body = selfRigidbody!;
                var look = MathEx.LookRotation(targetPosition - body.Position, Vector3.UnitY);
                var rotation = Quaternion.Slerp(body.Rotation, look, Math.Clamp(dt * damping, 0f, 1f));
                var forward = Vector3.Transform(Vector3.UnitZ, rotation);
                Transform.SetPositionAndRotation(body.Position + forward * movementSpeed * dt, rotation);
                break;
            }
            case FollowType.Facing:
                if (Vector3.DistanceSquared(targetPosition, Transform.Position) > 1e-8f) Transform.LookAt(targetPosition);
                Transform.Translate(Vector3.UnitZ * movementSpeed * dt);
                break;
            default:
                Place(SmoothDamp(Transform.Position, targetPosition, ref velocity, damping / movementSpeed, dt));
                break;
        }
    }

    private void Place(Vector3 position) => Transform.Position = position;

    /// <summary>A waypoint's position with the ignored axes taken from the object itself.</summary>
    private Vector3 Target(Waypoint point)
    {
        var p = point.Transform.Position;
        var own = Transform.Position;
        return new Vector3(ignorePositionAtAxis.x ? own.X : p.X, ignorePositionAtAxis.y ? own.Y : p.Y, ignorePositionAtAxis.z ? own.Z : p.Z);
    }

    /// <summary>A critically damped spring towards the target that never overshoots it.</summary>
    internal static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        // Never past the target.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            speed = Vector3.Zero;
        }
        return result;
    }
}
