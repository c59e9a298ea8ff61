using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// Plays any level from its own course data: it drives toward the next gate on the road, opens the
/// wings and flies to gates in the sky (or across water), folds them to land for a gate on the ground,
/// and resets the car when it is stuck. It steers the car only through the player's own controls
/// (gas, steering, roll and pitch axes, the wings and turbines buttons), so it follows the car as it is
/// tuned. The run report gets the checkpoints passed, the finish time and medal, fuel left, failures and
/// respawns; the run ends a moment after the finish.
/// </summary>
public sealed class CourseAutopilot : IAutopilot
{
    public const string Name = "course";

    /// <summary>Steepest climb and dive the pilot asks for, radians.</summary>
    private const float MaxClimb = 0.42f, MaxDive = 0.3f;

    /// <summary>Steepest bank it flies, radians.</summary>
    private const float MaxBank = 0.6f;

    /// <summary>Road speed at which the pilot opens the wings to take off, m/s.</summary>
    private const float TakeOffSpeed = 27f;

    private CourseRun? run;
    private GroundProbe? probe;
    private readonly CourseReport report = new();
    private int respawns;
    private float stuckSeconds;
    private float finishedSeconds;
    private bool resetHeld;
    private bool turbinesAsked;
    private float reversing;
    private float reverseSteer;
    private int tries;
    private bool goingAround;
    private CourseGate? aroundGate;
    private float lastTrack;
    private CourseGate? progressGate;
    private float bestRange, sinceProgress;

    /// <summary>How long the pilot keeps at a gate without getting nearer it before it respawns, s.</summary>
    private const float GiveUpSeconds = 30f;

    /// <summary>Nearer than the best so far by this much counts as progress, m.</summary>
    private const float ProgressStep = 10f;

    public int Respawns => respawns;

    public void Step(Engine engine, InputState input)
    {
        if (run == null || run.IsDestroyed)
        {
            run = engine.FindComponent<CourseRun>();
            if (run == null) return;
            // The level's terrains and water stay where they are for the run.
            probe = new GroundProbe(engine);
            engine.Find(CarAutopilot.PlayButton)?.Invoke("UICONTROL.click");
            turbinesAsked = false;
        }
        if (resetHeld)
        {
            input.SetKey(Key.R, false);
            input.SetKey(Key.Escape, false);
            resetHeld = false;
        }
        if (Recover(engine, input)) return;
        var body = run.Car;
        if (body == null) return;
        float dt = engine.Clock.FrameDeltaTime;
        if (run.Finished)
        {
            input.SetAxis("Vertical", -1f);
            input.SetAxis("xx", 0f);
            input.SetAxis("yy", 0f);
            Report();
            finishedSeconds += dt;
            if (finishedSeconds > 1.5f) engine.Quit();
            return;
        }
        var gate = run.NextGate;
        if (gate == null) return;
        var ground = probe!;
        bool flying = body.SceneObject.Name == AeroplaneController.FlyingName;
        bool wantFlight = NeedsFlight(gate, body.Position, ground);
        var wings = body.SceneObject.GetComponentInChildren<wingsanim>(includeInactive: true);
        // Wings open for take-off only at flying speed: with them open the stick rolls instead of steering.
        // ... and not while a road still leads on toward the gate (to the ramp at its end).
        bool fast = Vector3.Dot(body.Velocity, body.Transform.Forward) > TakeOffSpeed && !(wantFlight && !flying && RoadTarget(body, gate).onRoad);
        if (wings != null && wings.open != wantFlight && (wantFlight ? fast || flying : ReadyToLand(gate, body, ground))) wings.starto();
        if (wantFlight && (fast || flying) && !turbinesAsked)
        {
            var jets = body.SceneObject.GetComponentInChildren<turbines>(includeInactive: true);
            if (jets != null && !jets.fire) jets.starto();
            turbinesAsked = true;
        }
        if (flying) Fly(input, body, gate, ground, dt);
        else Drive(input, body, gate);
        Unstick(input, body, gate, dt);
        Report();
    }

    /// <summary>
    /// A failure screen (off course, under water) is answered with the back key, which respawns; an
    /// empty tank with the refuel button. True while the level is held by one of them.
    /// </summary>
    private bool Recover(Engine engine, InputState input)
    {
        if (engine.FindComponent<refuelbar>() is { } refuel)
        {
            if (refuel.button is { ActiveInHierarchy: true }) refuel.go();
            return true;
        }
        if ((engine.Find(checkpoint.FirstFailScreen) ?? engine.Find(checkpoint.LaterFailScreen)) is null) return false;
        input.SetKey(Key.Escape, true);
        resetHeld = true;
        return true;
    }

    /// <summary>A gate in the sky, or one whose straight way there crosses water, is flown to.</summary>
    private bool NeedsFlight(CourseGate gate, Vector3 from, GroundProbe ground)
    {
        if (gate.kind == GateKind.Ring) return true;
        var to = gate.Transform.Position;
        for (float t = 0.1f; t < 1f; t += 0.1f)
        {
            var p = Vector3.Lerp(from, to, t);
            if (ground.IsWater(p.X, p.Z) && !OnARoad(p)) return true;
        }
        return false;
    }

    /// <summary>Whether a point lies on one of the course's roads or bridges (water under a bridge is driven over).</summary>
    private bool OnARoad(Vector3 p)
    {
        foreach (var road in run!.Roads)
            if (road.DistanceXZ(p) < 30f) return true;
        return false;
    }

    /// <summary>Fold the wings for a gate on the ground once low and near, over land.</summary>
    private static bool ReadyToLand(CourseGate gate, RigidBody body, GroundProbe ground)
    {
        var p = body.Position;
        float below = ground.HeightAt(p.X, p.Z, 0f);
        float distance = Flat(gate.Transform.Position - p).Length();
        return !ground.IsWater(p.X, p.Z) && p.Y - below < 9f && distance < 160f || distance < 40f;
    }

    /// <summary>Where to aim: a point on the gate's approach line, so the car arrives square to it.</summary>
    /// <summary>Where to aim: a point on the gate's approach line, so the car arrives square to it (further out for a ring, which the car turns into widely).</summary>
    private static Vector3 Aim(CourseGate gate, Vector3 from)
    {
        var centre = gate.Centre;
        var normal = gate.Forward;
        float side = Vector3.Dot(from - centre, normal) <= 0 ? -1f : 1f;
        float distance = Vector3.Distance(from, centre);
        float lead = gate.kind == GateKind.Ring ? MathF.Min(distance * 0.45f, 70f) : MathF.Min(distance * 0.4f, 35f);
        return centre + normal * side * lead;
    }

    /// <summary>
    /// On a road or bridge: a point some way along it in the direction that brings the car nearer the
    /// gate, to steer for, and a point further on whose bearing says how sharp the bend ahead is. Near
    /// the gate, at a road's end, or off the roads: the gate's approach.
    /// </summary>
    private (Vector3 steer, Vector3 ahead, bool onRoad) RoadTarget(RigidBody body, CourseGate gate)
    {
        var p = body.Position;
        var goal = gate.Transform.Position;
        float direct = Flat(goal - p).Length();
        if (direct > 25f)
            foreach (var road in run!.Roads)
            {
                var (carAlong, carOff) = road.Project(p);
                if (carOff > 25f) continue;
                float forward = Flat(goal - road.PointAt(carAlong + 30f)).Length();
                float back = Flat(goal - road.PointAt(carAlong - 30f)).Length();
                float sign = forward < back ? 1f : -1f;
                if (MathF.Min(forward, back) > direct - 5f) continue;
                float remaining = sign > 0 ? road.Length - carAlong : carAlong;
                if (remaining < 12f) continue;
                float lookAhead = Math.Clamp(6f + body.Velocity.Length() * 0.5f, 8f, 24f);
                return (road.PointAt(carAlong + sign * lookAhead), road.PointAt(carAlong + sign * MathF.Min(55f, remaining)), true);
            }
        var aim = Aim(gate, p);
        return (aim, gate.Centre + gate.Forward * (Vector3.Dot(p - gate.Centre, gate.Forward) <= 0 ? 30f : -30f), false);
    }

    private void Drive(InputState input, RigidBody body, CourseGate gate)
    {
        var (target, ahead, _) = RoadTarget(body, gate);
        float angle = HeadingError(body, target);
        float speed = Vector3.Dot(body.Velocity, body.Transform.Forward);
        // "xx" steers on the road and rolls in the air.
        input.SetAxis("xx", Math.Clamp(angle * 2.5f, -1f, 1f));
        input.SetAxis("yy", 0f);
        // As fast as the bend ahead allows: about 36 m/s on a straight, 12 m/s in a hairpin.
        float bend = MathF.Max(MathF.Abs(HeadingError(body, ahead)), MathF.Abs(angle));
        float wanted = Math.Clamp(38f - 34f * bend, 12f, 40f);
        input.SetAxis("Vertical", speed < wanted ? 1f : speed > wanted + 4f ? -0.7f : 0.1f);
    }

    private void Fly(InputState input, RigidBody body, CourseGate gate, GroundProbe ground, float dt)
    {
        var p = body.Position;
        var target = gate.kind == GateKind.Ring ? Aim(gate, p) : gate.Centre + Vector3.UnitY * 2f;
        var forward = body.Transform.Forward;
        float heading = HeadingError(body, target, body.Velocity.LengthSquared() > 25f ? body.Velocity : forward);
        var right = body.Transform.Right;
        float bank = MathF.Asin(Math.Clamp(-right.Y, -1f, 1f));
        // A gate too close to turn into (behind, or well off the nose and near) is flown away from
        // first, then turned back to: circling inside the turn would never line up.
        float range = Flat(gate.Centre - p).Length();
        if (gate != aroundGate) (goingAround, aroundGate) = (false, gate);
        bool behind = MathF.Abs(heading) > 1.6f && range is > 50f and < 260f;
        bool tooSharp = MathF.Abs(heading) > 1.0f && range is > 50f and < 130f;
        if (behind || tooSharp) goingAround = true;
        else if (range > 300f) goingAround = false;
        if (goingAround) heading = 0f;
        // Bank toward the target, damped by how fast the path already turns (the car answers the stick late).
        float track = MathF.Atan2(body.Velocity.X, body.Velocity.Z);
        float turnRate = dt > 0 ? WrapAngle(track - lastTrack) / dt : 0f;
        lastTrack = track;
        float wantBank = Math.Clamp(1.8f * heading - 1.6f * turnRate, -MaxBank, MaxBank);
        input.SetAxis("xx", Math.Clamp((wantBank - bank) * 1.8f, -1f, 1f));

        var toTarget = target - p;
        float climb = MathF.Atan2(toTarget.Y, MathF.Max(Flat(toTarget).Length(), 1f));
        var velocity = body.Velocity;
        float speed = velocity.Length();
        // Never fly into the hills or the sea: keep 12 m over whatever lies below and ahead.
        var ahead = p + Flat(forward) * 60f;
        float clearance = p.Y - MathF.Max(ground.SurfaceAt(ahead.X, ahead.Z), ground.SurfaceAt(p.X, p.Z));
        if (clearance < 12f) climb = MathF.Max(climb, clearance < 6f ? 0.35f : 0.15f);
        // Too slow to climb without stalling: hold the height and let the engine bring the speed back.
        else if (speed < 30f) climb = MathF.Min(climb, 0f);
        climb = Math.Clamp(climb, -MaxDive, MaxClimb);
        // The nose is set above or below the wanted flight path by how far the path is off it: lift carries
        // a fast car upward with its nose level, so the path, not the nose, is what is steered.
        float path = speed > 1f ? MathF.Asin(Math.Clamp(velocity.Y / speed, -1f, 1f)) : 0f;
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float wantPitch = Math.Clamp(climb + 1.2f * (climb - path), -0.4f, 0.5f);
        // Negative "yy" lifts the nose; a banked car needs a little more pull to hold its height.
        input.SetAxis("yy", Math.Clamp(-2.5f * (wantPitch - pitch) - 0.6f * MathF.Abs(bank), -1f, 1f));
        input.SetAxis("Vertical", 1f);
    }

    /// <summary>Signed angle from the car's heading to the target in the ground plane, radians (right is positive).</summary>
    /// <summary>Signed angle from the car's nose to the target in the ground plane, radians (right is positive).</summary>
    internal static float HeadingError(RigidBody body, Vector3 target) => HeadingError(body, target, body.Transform.Forward);

    /// <summary>The same, from a direction of travel (in flight the car's path, which its nose may not point along).</summary>
    private static float HeadingError(RigidBody body, Vector3 target, Vector3 heading)
    {
        var to = Flat(target - body.Position);
        var forward = Flat(heading);
        if (to.LengthSquared() < 1e-4f || forward.LengthSquared() < 1e-4f) return 0f;
        to = Vector3.Normalize(to);
        forward = Vector3.Normalize(forward);
        float cross = forward.Z * to.X - forward.X * to.Z;
        return MathF.Atan2(cross, Vector3.Dot(forward, to));
    }

    /// <summary>Stuck against something: back off for a moment, steering the other way; stuck again and again, reset the car.</summary>
    private void Unstick(InputState input, RigidBody body, CourseGate gate, float dt)
    {
        if (!run!.Running) return;
        if (NoProgress(body, gate, dt) || MissedRing(body, gate))
        {
            Respawn(input);
            return;
        }
        if (reversing > 0)
        {
            reversing -= dt;
            input.SetAxis("Vertical", -1f);
            input.SetAxis("xx", -reverseSteer);
            return;
        }
        stuckSeconds = body.Velocity.Length() < 1.5f ? stuckSeconds + dt : 0f;
        if (stuckSeconds < 2f) return;
        stuckSeconds = 0f;
        if (++tries % 3 != 0)
        {
            reversing = 1.5f;
            reverseSteer = input.GetAxis("xx") >= 0 ? 1f : -1f;
            return;
        }
        Respawn(input);
    }

    /// <summary>
    /// No nearer the next gate for a long while — circling it without lining up, crawling over rough
    /// ground below take-off speed, lost high in the sky — is given up, as a player would give up on
    /// the approach and respawn to take it afresh.
    /// </summary>
    private bool NoProgress(RigidBody body, CourseGate gate, float dt)
    {
        float range = Vector3.Distance(body.Position, gate.Centre);
        if (gate != progressGate || range < bestRange - ProgressStep) (progressGate, bestRange, sinceProgress) = (gate, range, 0f);
        else sinceProgress += dt;
        return sinceProgress > GiveUpSeconds;
    }

    /// <summary>
    /// Went past the next ring's plane beside it rather than through it: flying round to come at it again
    /// takes far longer than a respawn at the last checkpoint, which is what a player racing the clock does.
    /// </summary>
    private bool MissedRing(RigidBody body, CourseGate gate)
    {
        var p = body.Position;
        var from = lastPosition;
        lastPosition = p;
        // A respawn between two frames is no pass.
        if (gate.kind != GateKind.Ring || gate != missGate || Vector3.DistanceSquared(from, p) > 25f)
        {
            missGate = gate;
            return false;
        }
        var normal = gate.Forward;
        float d0 = Vector3.Dot(from - gate.Centre, normal), d1 = Vector3.Dot(p - gate.Centre, normal);
        if (MathF.Sign(d0) == MathF.Sign(d1) || d0 == d1) return false;
        float off = Vector3.Distance(from + (p - from) * (d0 / (d0 - d1)), gate.Centre);
        float radius = gate.width / 2 + CourseGate.Margin;
        if (off <= radius + MissClearance || off >= radius + MissReach || gate == respawnedFor) return false;
        // Once only: put back at the same place, the car would fly the same miss again; then it flies round.
        respawnedFor = gate;
        return true;
    }

    /// <summary>A ring passed this far outside its rim (m) is missed for sure; further out than the reach, the car was not trying for it.</summary>
    private const float MissClearance = 1f, MissReach = 40f;

    private Vector3 lastPosition;
    private CourseGate? missGate, respawnedFor;

    /// <summary>Back to the last checkpoint, as a player would press the respawn button; without a counter, the reset key.</summary>
    private void Respawn(InputState input)
    {
        progressGate = null;
        reversing = 0f;
        respawns++;
        if (run!.Counter is { } counter) counter.relo();
        else
        {
            input.SetKey(Key.R, true);
            resetHeld = true;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float WrapAngle(float a) => MathF.IEEERemainder(a, MathF.Tau);

    private void Report()
    {
        if (run != null) report.Write(run, respawns);
    }
}
