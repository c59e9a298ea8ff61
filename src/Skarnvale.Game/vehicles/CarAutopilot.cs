using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// Scripted driving for headless runs and benchmarks: full throttle on the road ("drive"), or wings
/// open, turbines on, full throttle and a gentle pull on the stick ("fly"). Each frame it writes the
/// car's position, speed, mode name, altitude and distance travelled to the run report.
/// </summary>
public sealed class CarAutopilot : IAutopilot
{
    /// <summary>Nose-up angle the "fly" pilot holds, radians.</summary>
    public const float ClimbAngle = 0.25f;

    /// <summary>The most stick it uses: a gentle pull (negative "yy" lifts the nose).</summary>
    public const float MaxPitchInput = 0.4f;

    /// <summary>The level menu's "Play" button.</summary>
    public const string PlayButton = "Level/LevelUI/Menu/Panel/Play";

    private readonly bool fly;
    private readonly IAutopilot? fallback;
    private CarController? car;
    private Vector3 start;
    private Vector3 last;
    private float travelled;
    private bool nonFinite;
    private bool wingsAsked;

    public CarAutopilot(bool fly, IAutopilot? fallback = null)
    {
        this.fly = fly;
        this.fallback = fallback;
    }

    public float Travelled => travelled;

    public void Step(Engine engine, InputState input)
    {
        if (car == null || car.IsDestroyed)
        {
            car = engine.FindComponent<CarController>();
            if (car == null)
            {
                fallback?.Step(engine, input);
                return;
            }
            start = last = car.Transform.Position;
            wingsAsked = false;
            // Like a player: leave the level's menu for play, so the in-game controls show.
            engine.Find(PlayButton)?.Invoke("UICONTROL.click");
        }

        input.SetAxis("Vertical", 1f);
        if (fly)
        {
            if (!wingsAsked)
            {
                var wings = car.SceneObject.GetComponentInChildren<wingsanim>(includeInactive: true);
                if (wings != null && !wings.open) wings.starto();
                var jets = car.SceneObject.GetComponentInChildren<turbines>(includeInactive: true);
                if (jets != null && !jets.fire) jets.starto();
                wingsAsked = true;
            }
            input.SetAxis("yy", PitchToward(ClimbAngle));
        }
        Measure();
    }

    /// <summary>Pulls while the nose is below the wanted climb, pushes when above it.</summary>
    private float PitchToward(float climb)
    {
        var flight = car!.GetComponent<AeroplaneController>();
        if (flight == null || car.SceneObject.Name != AeroplaneController.FlyingName) return -MaxPitchInput;
        // The flight model's pitch angle is negative with the nose up.
        float error = flight.PitchAngle + climb;
        return Math.Clamp(-2f * error, -MaxPitchInput, MaxPitchInput);
    }

    private void Measure()
    {
        var position = car!.Transform.Position;
        if (!MathEx.IsFinite(position) || !float.IsFinite(car.CurrentSpeed)) nonFinite = true;
        else
        {
            travelled += Vector3.Distance(position, last);
            last = position;
        }
        if (RunReport.Current is not { } report) return;
        var flight = car.GetComponent<AeroplaneController>();
        var velocity = car.Body?.Velocity ?? Vector3.Zero;
        report.Set("carPosition", position, 3);
        report.Set("carSpeed", Round(velocity.Length()));
        report.Set("carForwardSpeed", Round(car.CurrentSpeed));
        report.Set("carMode", car.SceneObject.Name);
        report.Set("carHeight", Round(position.Y - start.Y));
        report.Set("carAltitude", Round(Altitude(car, position)));
        report.Set("carFlightAltitude", Round(flight?.Altitude ?? 0f));
        report.Set("carDistance", Round(travelled));
        report.Set("carDistanceFromStart", Round(Vector3.Distance(position, start)));
        report.Set("carGear", car.GearNum);
        report.Set("carAllFinite", !nonFinite);
    }

    /// <summary>Height of the car's underside above the ground right below it (its height when nothing is below).</summary>
    private static float Altitude(CarController car, Vector3 position) =>
        Physics.Raycast(car.Engine, position + Vector3.UnitY, -Vector3.UnitY, 5000f, VehicleLayers.GroundMask, out var hit, TriggerQuery.Ignore)
            ? hit.Distance - 1f
            : position.Y;

    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 3) : double.NaN;
}
