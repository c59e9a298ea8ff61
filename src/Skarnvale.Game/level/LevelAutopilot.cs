using System.Numerics;
using System.Text.Json.Nodes;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level;

/// <summary>
/// Scripted runs that end in a failure and play on, for headless checks of the level's rules:
/// "drive-into-water" steers into the nearest water deep enough to sink in and drives on after the
/// respawn; "run-out-of-fuel" starts with 4 s of fuel, waits for the refuel button, presses it and
/// drives on; "off-course" drives out of the level's bounds, respawns with the back key, counts a
/// checkpoint as passed where it came back, drives out again and respawns there. Each records its
/// steps and the fuel left in the run report; the level's tally adds failures and respawns.
/// </summary>
public sealed class LevelAutopilot : IAutopilot
{
    public const string Water = "drive-into-water";
    public const string Fuel = "run-out-of-fuel";
    public const string OffCourse = "off-course";

    /// <summary>Fuel the "run-out-of-fuel" run starts with, seconds.</summary>
    public const float LowFuel = 4f;

    private const float SearchRadius = 1000f;
    private const float SearchStep = 10f;
    private const float DeepWaterBelow = 0.2f;
    private const string RespawnPoint = "Level/StartPoint/Respawn";

    private readonly string mode;
    private CarController? car;
    private Vector3? target;
    private bool failedBefore;
    private bool backHeld;
    private bool markCheckpoint;
    private double screenSince = -1;
    private bool refuelSeen;
    private bool fuelSet;
    private Vector3 start;
    private static readonly Vector3 OffCourseHeading = Vector3.Normalize(new Vector3(0.45f, 0, 1));
    private float turnBehind;

    public LevelAutopilot(string mode) => this.mode = mode;

    public static void Register()
    {
        foreach (var name in new[] { Water, Fuel, OffCourse }) Autopilots.Register(name, () => new LevelAutopilot(name));
    }

    public void Step(Engine engine, InputState input)
    {
        if (car == null || car.IsDestroyed)
        {
            car = engine.FindComponent<CarController>();
            if (car == null) return;
            start = car.Transform.Position;
            engine.Find(CarAutopilot.PlayButton)?.Invoke("UICONTROL.click");
            if (mode == Water) target = NearestDeepWater(engine, car.Transform.Position);
            Note(engine, "start", target is { } t ? new JsonObject { ["water"] = Point(t) } : null);
        }
        if (backHeld)
        {
            input.SetKey(Key.Escape, false);
            backHeld = false;
        }
        input.SetAxis("Vertical", 1f);
        input.SetAxis("xx", 0f);
        switch (mode)
        {
            case Water: StepWater(engine, input); break;
            case Fuel: StepFuel(engine); break;
            default: StepOffCourse(engine, input); break;
        }
        if (engine.FindComponent<fuelbar>() is { } fuel)
        {
            // The gauge shows once play starts; the low-fuel run drains it then.
            if (mode == Fuel && !fuelSet) fuel.timer1 = LowFuel;
            fuelSet = true;
            RunReport.Current?.Set("fuelLeft", Math.Round(fuel.timer1, 2));
        }
        var at = car.Transform.Position;
        RunReport.Current?.Set("carPosition", Point(at));
    }

    private void StepWater(Engine engine, InputState input)
    {
        bool under = engine.FindComponent<zwaterb>() != null;
        if (under && !failedBefore) Note(engine, "under-water screen shown");
        if (!under && failedBefore && target != null)
        {
            // Back on dry land: drive on away from the water.
            Note(engine, "respawned, driving on");
            target = null;
        }
        failedBefore |= under;
        if (target is { } aim) Steer(engine, input, aim);
    }

    private void StepFuel(Engine engine)
    {
        var screen = engine.FindComponent<refuelbar>();
        if (screen == null) return;
        if (!refuelSeen) Note(engine, "out-of-fuel screen shown");
        refuelSeen = true;
        if (screen.button is { ActiveInHierarchy: true })
        {
            Note(engine, "refuel button shown");
            screen.go();
            Note(engine, "refuelled, driving on");
        }
    }

    private void StepOffCourse(Engine engine, InputState input)
    {
        // Out at an angle to the right of the start's heading, past whatever stands straight ahead.
        Steer(engine, input, start + OffCourseHeading * 1000f);
        var screen = engine.Find(checkpoint.FirstFailScreen) ?? engine.Find(checkpoint.LaterFailScreen);
        if (screen == null)
        {
            screenSince = -1;
            if (markCheckpoint && engine.FindComponent<checkpoint>() is { } progress)
            {
                // Back at the start after the first failure: count a checkpoint there, as a gate would.
                progress.cp = new[] { engine.Find(RespawnPoint) };
                progress.n = 1;
                Note(engine, "checkpoint 1 counted at the start");
            }
            markCheckpoint = false;
            return;
        }
        double now = engine.Clock.RealTime;
        if (screenSince < 0)
        {
            screenSince = now;
            Note(engine, screen.Name + " shown");
            return;
        }
        // Left up for a second, as a player would read it; then the back key respawns.
        if (now - screenSince < 1.0 || backHeld) return;
        input.SetKey(Key.Escape, true);
        backHeld = true;
        markCheckpoint = screen.Name == checkpoint.FirstFailScreen;
        Note(engine, "back key on " + screen.Name);
    }

    /// <summary>How far the way is clear on that side, 1.5 m up, up to 40 m.</summary>
    private static float ClearTo(Engine engine, Vector3 from, Vector3 side) =>
        Physics.Raycast(engine, from + Vector3.UnitY * 1.5f, Vector3.Normalize(side), 40f, VehicleLayers.GroundMask, out var hit, TriggerQuery.Ignore)
            ? hit.Distance
            : 40f;

    private void Steer(Engine engine, InputState input, Vector3 aim)
    {
        var t = car!.Transform;
        var to = aim - t.Position;
        to.Y = 0;
        var forward = t.Forward;
        forward.Y = 0;
        if (to.LengthSquared() < 1e-4f || forward.LengthSquared() < 1e-4f) return;
        var f = Vector3.Normalize(forward);
        var d = Vector3.Normalize(to);
        // Left-handed, y up: a target to the right gives a negative y in forward × direction. side > 0 is a right turn.
        float side = -Vector3.Cross(f, d).Y;
        // Behind: turn round on the clear side and keep turning that way (a tiny cross product's sign flips each frame).
        if (Vector3.Dot(f, d) < 0)
        {
            if (turnBehind == 0f) turnBehind = ClearTo(engine, t.Position, t.Right) >= ClearTo(engine, t.Position, -t.Right) ? 1f : -1f;
            side = turnBehind;
        }
        else turnBehind = 0f;
        // The "xx" axis is positive for the left steering keys.
        input.SetAxis("xx", -Math.Clamp(3f * side, -1f, 1f));
    }

    /// <summary>The nearest ground below the water by more than a car's sinking depth in clear sight, searched in rings.</summary>
    private static Vector3? NearestDeepWater(Engine engine, Vector3 from)
    {
        float level = WaterLevel(engine);
        for (float r = SearchStep; r <= SearchRadius; r += SearchStep)
        {
            int around = Math.Max(8, (int)(MathF.Tau * r / SearchStep));
            for (int i = 0; i < around; i++)
            {
                float a = MathF.Tau * i / around;
                var p = from + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
                if (!Physics.Raycast(engine, new Vector3(p.X, 500, p.Z), -Vector3.UnitY, 1000, VehicleLayers.GroundMask, out var hit, TriggerQuery.Ignore)
                    || hit.Point.Y >= level - DeepWaterBelow)
                    continue;
                // A clear line to it from just above the car: no building or hill in the way.
                var eye = from + Vector3.UnitY * 1.5f;
                var aim = new Vector3(p.X, eye.Y, p.Z) - eye;
                if (!Physics.Raycast(engine, eye, Vector3.Normalize(aim), aim.Length(), VehicleLayers.GroundMask, out _, TriggerQuery.Ignore))
                    return new Vector3(p.X, level, p.Z);
            }
        }
        return null;
    }

    /// <summary>The top of the level's water trigger, or the sea level of the standard level.</summary>
    private static float WaterLevel(Engine engine)
    {
        var water = engine.FindWithTag(watercheck.WaterTag);
        if (water?.GetComponent<BoxCollider>() is { } box) return water.Transform.Position.Y + box.Center.Y + box.Size.Y / 2;
        return 1.2f;
    }

    private static void Note(Engine engine, string step, JsonObject? details = null) => RunReport.Current?.AddStep(engine, step, details);

    private static JsonArray Point(Vector3 p) => new(Math.Round(p.X, 1), Math.Round(p.Y, 1), Math.Round(p.Z, 1));
}
