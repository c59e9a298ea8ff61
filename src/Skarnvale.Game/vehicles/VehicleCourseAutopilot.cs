using System.Numerics;
using Skarnvale.Game.Level.Course;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The course pilot for the second car and the hover vehicle, through their own controls: the car
/// follows the road to the next gate ("Horizontal", "Vertical", the handbrake to swing through
/// hairpins), the hover vehicle turns toward the next gate and holds its height ("Lift"). Any other
/// vehicle is left to the pilot it wraps (the flying car's). The run report gets the same course
/// values as the flying car's pilot writes; the run ends a moment after the finish.
/// </summary>
public sealed class VehicleCourseAutopilot : IAutopilot
{
    private readonly IAutopilot? others;
    private CourseRun? run;
    private bool playPressed, resetHeld;
    private float stuckSeconds, finishedSeconds;
    private int respawns;
    private readonly CourseReport courseReport = new();

    public VehicleCourseAutopilot(IAutopilot? others) => this.others = others;

    public void Step(Engine engine, InputState input)
    {
        if (run == null || run.IsDestroyed) run = engine.FindComponent<CourseRun>();
        var body = run?.Car;
        var vehicle = body?.SceneObject;
        bool car = vehicle?.GetComponent<CarControllerV2>() != null, hover = vehicle?.GetComponent<HeliController>() != null;
        if (run == null || body == null || !(car || hover))
        {
            others?.Step(engine, input);
            return;
        }
        if (!playPressed)
        {
            engine.Find(CarAutopilot.PlayButton)?.Invoke("UICONTROL.click");
            playPressed = true;
        }
        if (resetHeld)
        {
            input.SetKey(Key.R, false);
            resetHeld = false;
        }
        float dt = engine.Clock.FrameDeltaTime;
        if (run.Finished)
        {
            input.SetAxis("Vertical", car ? -1f : 0f);
            input.SetAxis("Horizontal", 0f);
            input.SetAxis("Lift", 0f);
            Report();
            finishedSeconds += dt;
            if (finishedSeconds > 1.5f) engine.Quit();
            return;
        }
        if (run.NextGate is not { } gate) return;
        if (car) Drive(input, body, gate);
        else Hover(engine, input, body, gate);
        Unstick(input, body, dt);
        Report();
    }

    private void Drive(InputState input, RigidBody body, CourseGate gate)
    {
        var (target, ahead) = RoadTarget(body, gate);
        float angle = CourseAutopilot.HeadingError(body, target);
        float bend = MathF.Max(MathF.Abs(CourseAutopilot.HeadingError(body, ahead)), MathF.Abs(angle));
        float speed = Vector3.Dot(body.Velocity, body.Transform.Forward);
        float wanted = Math.Clamp(30f - 26f * bend, 9f, 32f);
        input.SetAxis("Horizontal", Math.Clamp(angle * 2.2f, -1f, 1f));
        input.SetAxis("Vertical", speed < wanted ? 1f : speed > wanted + 3f ? -0.8f : 0.15f);
        // A short pull in a hairpin swings the tail round, as a driver would.
        input.SetAxis(CarControllerV2.HandbrakeButton, bend > 1.1f && speed > 12f ? 1f : 0f);
    }

    /// <summary>On a road toward the gate: a point a little ahead along it and one further on for the bend; off roads, the gate.</summary>
    private (Vector3 steer, Vector3 ahead) RoadTarget(RigidBody body, CourseGate gate)
    {
        var p = body.Position;
        foreach (var road in run!.Roads)
        {
            var (carAlong, carOff) = road.Project(p);
            var (gateAlong, gateOff) = road.Project(gate.Transform.Position);
            if (carOff > 25f || gateOff > 12f) continue;
            float toGate = gateAlong - carAlong;
            if (MathF.Abs(toGate) < 15f) break;
            float sign = MathF.Sign(toGate);
            float look = Math.Clamp(6f + body.Velocity.Length() * 0.5f, 8f, 20f);
            return (road.PointAt(carAlong + sign * look), road.PointAt(carAlong + sign * MathF.Min(45f, MathF.Abs(toGate) + 25f)));
        }
        var through = gate.Centre + gate.Forward * (Vector3.Dot(p - gate.Centre, gate.Forward) <= 0 ? 30f : -30f);
        return (gate.Centre, through);
    }

    private static void Hover(Engine engine, InputState input, RigidBody body, CourseGate gate)
    {
        var p = body.Position;
        var target = gate.Centre;
        // Lead the turn by the spin it already has, so it does not swing past the heading.
        float error = CourseAutopilot.HeadingError(body, target) - body.AngularVelocity.Y * 0.35f;
        input.SetAxis("Horizontal", error > 0.05f ? 1f : error < -0.05f ? -1f : 0f);
        input.SetAxis("Vertical", MathF.Abs(error) < 0.6f ? 1f : 0f);
        float wantY = target.Y;
        if (Physics.Raycast(engine, p, -Vector3.UnitY, 6f, VehicleLayers.GroundMask, out _, TriggerQuery.Ignore)) wantY = MathF.Max(wantY, p.Y + 3f);
        float climb = wantY - p.Y - body.Velocity.Y * 0.4f;
        input.SetAxis("Lift", climb > 0.8f ? 1f : climb < -0.8f ? -1f : 0f);
    }

    /// <summary>Stuck for three seconds: back to the last checkpoint as the respawn button would, or the reset key.</summary>
    private void Unstick(InputState input, RigidBody body, float dt)
    {
        if (!run!.Running) return;
        stuckSeconds = body.Velocity.Length() < 1.5f ? stuckSeconds + dt : 0f;
        if (stuckSeconds < 3f) return;
        stuckSeconds = 0f;
        respawns++;
        if (run.Counter is { } counter) counter.relo();
        else
        {
            input.SetKey(Key.R, true);
            resetHeld = true;
        }
    }

    private void Report()
    {
        if (run == null) return;
        courseReport.Write(run, respawns);
        if (RunReport.Current is not { } report) return;
        report.Set("courseVehicle", run.Car?.SceneObject.Name);
        report.Set("carAllFinite", MathEx.IsFinite(run.Car?.Position ?? Vector3.Zero));
    }
}
