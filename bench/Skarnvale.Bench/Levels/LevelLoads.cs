using System.Diagnostics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;

namespace Skarnvale.Bench.Levels;

/// <summary>The game's own level loads played headless, frame by frame, up to the level's first playable frame.</summary>
internal static class LevelLoads
{
    private const int FrameLimit = 2000;

    /// <summary>Headless frames until <paramref name="done"/> holds; a load that never ends stops the benchmark.</summary>
    public static void Until(Engine engine, Func<bool> done, string what)
    {
        for (int i = 0; i < FrameLimit; i++)
        {
            if (done()) return;
            engine.Tick(HeadlessHost.FrameTime);
        }
        throw new InvalidOperationException($"No {what} after {FrameLimit} frames.");
    }

    /// <summary>
    /// Until the level is in and the loading screen gone, then one more frame in which the car is
    /// simulated and driven (collision built, first step taken).
    /// </summary>
    public static void UntilPlayable(Engine engine, string level)
    {
        Until(engine, () => engine.Scenes.GetLoaded(level) != null && engine.FindWithTag(tik.LoadingScene) == null, "level " + level);
        engine.Tick(HeadlessHost.FrameTime);
    }

    /// <summary>
    /// Frames of the engine paced as a window paces them (60 a second of real time) for
    /// <paramref name="seconds"/>: a player looking at the menu before a tap.
    /// </summary>
    public static void ShowFor(Engine engine, double seconds)
    {
        var shown = Stopwatch.StartNew();
        for (int frame = 1; shown.Elapsed.TotalSeconds < seconds; frame++)
        {
            engine.Tick(HeadlessHost.FrameTime);
            var wait = TimeSpan.FromSeconds(frame * (double)HeadlessHost.FrameTime) - shown.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
    }

    /// <summary>The game manager's load of the menu, until the menu is in and the loading screen gone.</summary>
    public static void BackToMenu(Engine engine, Func<bool>? menuReady = null)
    {
        tik.Instance!.loadLevel(tik.MenuScene);
        Until(engine, () => engine.Scenes.GetLoaded(tik.MenuScene) != null && engine.FindWithTag(tik.LoadingScene) == null && (menuReady?.Invoke() ?? true), "the menu");
    }
}
