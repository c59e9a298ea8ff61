using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;

namespace Skarnvale.Game.Vehicles;

/// <summary>The vehicles' part of preparing an engine: clean class-wide state and the "drive", "fly" and "garage" autopilots.</summary>
public static class VehiclesSetup
{
    public const string Drive = "drive";
    public const string Fly = "fly";
    public const string Garage = "garage";

    public static void Configure(Engine engine, LaunchOptions options)
    {
        VehicleStatics.Reset();
        // A "drive" registered before ours (the physics lab's) still drives scenes without the player's car.
        var earlier = Autopilots.Create(Drive) is { } pilot and not CarAutopilot ? pilot : null;
        Autopilots.Register(Drive, () => new CarAutopilot(fly: false, earlier));
        Autopilots.Register(Fly, () => new CarAutopilot(fly: true));
        Autopilots.Register(Garage, () => new GarageAutopilot());
    }
}
