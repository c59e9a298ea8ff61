using Skarnvale.Game;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Bench.Levels;

/// <summary>A game engine (in-memory services, no adverts) on a real level, headless, as the benchmarks use it.</summary>
internal static class BenchLevels
{
    public static LaunchOptions Options(string? autopilot) => new()
    {
        Headless = true,
        Autopilot = autopilot,
        // The benchmarks time the game, not the house adverts' hold on the loading screen.
        Game = new Dictionary<string, string> { ["ads-off"] = "" },
    };

    public static Engine Create(string? autopilot)
    {
        Log.ToConsole = false;
        var options = Options(autopilot);
        var engine = new Engine(ContentLibrary.Load(ContentLibrary.FindDefaultRoot()));
        GameSetup.Configure(engine, options);
        if (autopilot != null) engine.InputSource = new AutopilotInput(engine, Autopilots.Create(autopilot)!, null);
        RunReport.Current = new RunReport();
        return engine;
    }

    /// <summary>The level loaded and its first two seconds played.</summary>
    public static Engine Open(string level, string? autopilot)
    {
        var engine = Create(autopilot);
        if (engine.Scenes.Load(level) == null) throw new InvalidOperationException($"Level {level} did not load.");
        for (int i = 0; i < 120; i++) engine.Tick(HeadlessHost.FrameTime);
        return engine;
    }

    public static void Close(Engine engine)
    {
        engine.Dispose();
        RunReport.Current = null;
    }
}
