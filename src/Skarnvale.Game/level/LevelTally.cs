using Skarnvale.Runtime.Hosting;

namespace Skarnvale.Game.Level;

/// <summary>
/// What happened to the player in the level this run: failures (failure and under-water screens),
/// respawns, empty tanks and refuels. Each count also goes into the run report as it changes.
/// </summary>
public static class LevelTally
{
    public static int Failures { get; private set; }
    public static int Respawns { get; private set; }
    public static int OutOfFuel { get; private set; }
    public static int Refuels { get; private set; }

    public static void Failed() => Report("failures", ++Failures);
    public static void Respawned() => Report("respawns", ++Respawns);
    public static void RanOutOfFuel() => Report("outOfFuel", ++OutOfFuel);
    public static void Refuelled() => Report("refuels", ++Refuels);

    private static void Report(string key, int value) => RunReport.Current?.Set(key, value);

    internal static void ResetStatics()
    {
        Failures = 0;
        Respawns = 0;
        OutOfFuel = 0;
        Refuels = 0;
    }
}
