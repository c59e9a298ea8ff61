/*
 * Runs a timed test drive over the garage's vehicles, driven by repeated calls to Step. Each call
 * waits until a garage with vehicles exists, clicks play once, and then either moves on to the
 * next vehicle or continues with the current one. Drive writes scripted input axes from the
 * seconds since the vehicle's turn began, and Measure then adds to the running totals. When a turn
 * is over, Finish turns those totals into a report entry before they are cleared for the next
 * vehicle. After the last vehicle the axes are released and further calls do nothing.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// Drives every vehicle of the scene's garage in turn for <see cref="SecondsEach"/> game seconds:
/// the flying car and the second car at full throttle with a weaving wheel (the second car pulls its
/// handbrake now and then), the hover vehicle climbing, then pushing forward and turning. The report
/// gets one entry per vehicle (distance, top speed, last position, all values finite) under "garage".
/// </summary>
public sealed class GarageAutopilot : IAutopilot
{
    public const float SecondsEach = 20f;

    private VehicleGarage? garage;
    /// <summary>
    /// Index into the garage's vehicles; −1 until the first turn starts, which also keeps Finish
    /// from running with nothing measured.
    /// </summary>
    private int driving = -1;
    private double startedAt;
    private Vector3 last;
    private float distance, topSpeed;
    private bool finite = true;
    private bool done;
    private bool playPressed;
    private readonly JsonArray results = new();

    public void Step(Engine engine, InputState input)
    {
        if (garage == null || garage.IsDestroyed)
        {
            garage = engine.FindComponent<VehicleGarage>();
            if (garage == null) return;
        }
        // The garage lists its vehicles from its first frame on.
        if (garage.Vehicles.Count == 0) return;
        if (!playPressed)
        {
            // Like a player: leave the level's menu for play, so the vehicles' controls show.
            engine.Find(CarAutopilot.PlayButton)?.Invoke("UICONTROL.click");
            playPressed = true;
        }
        if (done) return;
        double now = engine.Clock.Time;
        if (driving < 0 || now - startedAt >= SecondsEach)
        {
            // Must come before the index moves on, since Finish reads the current vehicle and its
            // totals. With three vehicles the index runs 0, 1, 2, and the next switch ends the
            // run.
            if (driving >= 0) Finish();
            if (driving + 1 >= garage.Vehicles.Count)
            {
                Release(input);
                done = true;
                return;
            }
            driving++;
            garage.Choose(driving);
            startedAt = now;
            // Starting from the new vehicle's own position keeps the gap between two vehicles out
            // of the distance.
            last = garage.Vehicles[driving].Transform.Position;
            distance = topSpeed = 0f;
            finite = true;
        }
        Drive(input, (float)(now - startedAt));
        Measure();
    }

    private void Drive(InputState input, float t)
    {
        var vehicle = garage!.Vehicles[driving];
        // Swings between −0.6 and 0.6 about every 9 seconds (2π / 0.7), so a turn holds a little
        // over two full weaves.
        float weave = 0.6f * MathF.Sin(t * 0.7f);
        if (vehicle.GetComponent<HeliController>() != null)
        {
            input.SetAxis("Lift", t < 3f ? 1f : t > 12f && t < 13f ? -1f : 0f);
            input.SetAxis("Vertical", t > 2f ? 1f : 0f);
            input.SetAxis("Horizontal", t > 6f && t < 8f ? 1f : t > 14f && t < 15f ? -1f : 0f);
            return;
        }
        // Clears what a hover vehicle's turn may have left on the axis.
        input.SetAxis("Lift", 0f);
        input.SetAxis("Vertical", 1f);
        input.SetAxis("Horizontal", weave);
        input.SetAxis("xx", weave);
        // With 20-second turns the handbrake is held during seconds 5–6, 11–12 and 17–18.
        bool handbrake = vehicle.GetComponent<CarControllerV2>() != null && t % 6f > 5f;
        input.SetAxis(CarControllerV2.HandbrakeButton, handbrake ? 1f : 0f);
    }

    /// <summary>
    /// Has to name each axis Drive sets, or that input would stay held after the run.
    /// </summary>
    private static readonly string[] Axes = { "Lift", "Vertical", "Horizontal", "xx", CarControllerV2.HandbrakeButton };

    private static void Release(InputState input)
    {
        foreach (var axis in Axes) input.SetAxis(axis, 0f);
    }

    private void Measure()
    {
        var vehicle = garage!.Vehicles[driving];
        var position = vehicle.Transform.Position;
        var body = vehicle.GetComponent<RigidBody>();
        float speed = body?.Velocity.Length() ?? 0f;
        if (!MathEx.IsFinite(position) || !float.IsFinite(speed) || (vehicle.GetComponent<CarControllerV2>() is { } car && !(float.IsFinite(car.EngineRPM) && float.IsFinite(car.Speed))))
        {
            // Stays false for the rest of the turn. Returning here keeps NaN or infinity out of
            // the totals, and the last finite position remains the reference.
            finite = false;
            return;
        }
        distance += Vector3.Distance(position, last);
        last = position;
        topSpeed = MathF.Max(topSpeed, speed);
        RunReport.Current?.Set("garageDriving", vehicle.Name + " " + driving);
    }

    private void Finish()
    {
        var vehicle = garage!.Vehicles[driving];
        var entry = new JsonObject
        {
            ["vehicle"] = vehicle.GetComponent<HeliController>() != null ? "hover" : vehicle.GetComponent<CarControllerV2>() != null ? "second car" : "flying car",
            ["seconds"] = SecondsEach,
            ["distance"] = Round(distance),
            ["topSpeed"] = Round(topSpeed),
            ["position"] = new JsonArray(Round(last.X), Round(last.Y), Round(last.Z)),
            ["allFinite"] = finite,
        };
        if (vehicle.GetComponent<CarControllerV2>() is { } car)
        {
            entry["gear"] = car.CurrentGear;
            entry["engineRpm"] = Round(car.EngineRPM);
        }
        if (vehicle.GetComponent<HeliController>() is { } hover) entry["engineForce"] = Round(hover.CurEngineForce);
        results.Add(entry);
        if (RunReport.Current is not { } report) return;
        // A JSON node can have only one parent, so the report gets a copy while this array keeps
        // growing. Publishing after each vehicle leaves finished entries in place if the run stops
        // early.
        report.Set("garage", results.DeepClone());
        bool all = true;
        foreach (var r in results) all &= r!["allFinite"]!.GetValue<bool>();
        report.Set("garageAllFinite", all);
    }

    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 3) : double.NaN;
}
