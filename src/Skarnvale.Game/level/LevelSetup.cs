using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;

namespace Skarnvale.Game.Level;

/// <summary>
/// The level objects' part of preparing an engine: class-wide state from a run before (a manager of an
/// engine that is gone would be called into) cleared, a fresh tally, the failure autopilots, and the
/// warm-up of the next level while the title and the menu show.
/// </summary>
public static class LevelSetup
{
    public static void Configure(Engine engine, LaunchOptions options)
    {
        LevelTally.ResetStatics();
        CarPositionResetter.ResetStatics();
        UnfreezeManager.ResetStatics();
        WaypointCam.ResetStatics();
        FailureScreen.ResetStatics();
        LevelAutopilot.Register();
        LevelWarmUp.Configure(engine);
    }
}
