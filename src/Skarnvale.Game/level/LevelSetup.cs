using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;

namespace Skarnvale.Game.Level;

/// <summary>The level objects' part of preparing an engine: a fresh tally and the failure autopilots.</summary>
public static class LevelSetup
{
    public static void Configure(Engine engine, LaunchOptions options)
    {
        LevelTally.ResetStatics();
        LevelAutopilot.Register();
    }
}
