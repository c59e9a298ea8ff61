using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;

namespace Skarnvale.Runtime.Physics.Lab;

/// <summary>
/// "drive": holds the lab car's throttle full and its steering straight, and keeps the run report's
/// "carDistance" (metres travelled) and "carTopSpeed" (m/s) up to date.
/// </summary>
public sealed class DriveAutopilot : IAutopilot
{
    public const string Name = "drive";

    /// <summary>Makes "drive" known to the command line (done when the engine loads, see <see cref="LabSetup"/>).</summary>
    public static void Register() => Autopilots.Register(Name, () => new DriveAutopilot());

    public void Step(Engine engine, InputState input)
    {
        input.SetAxis("Vertical", 1);
        input.SetAxis("Horizontal", 0);
        var car = engine.FindComponent<LabCarController>();
        if (car == null || RunReport.Current is not { } report) return;
        report.Set("carDistance", Math.Round(car.DistanceTravelled, 2));
        report.Set("carTopSpeed", Math.Round(car.TopSpeed, 2));
    }
}
