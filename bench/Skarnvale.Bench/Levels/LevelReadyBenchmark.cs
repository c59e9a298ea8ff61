using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Frame;

namespace Skarnvale.Bench.Levels;

/// <summary>
/// From the tap on level 1's tile in the menu to the level's first playable frame, headless: the
/// loading scene, the level's load, the loading screen gone, and one more frame in which the car is
/// simulated and driven (collision built, first step taken). "First" is a fresh process's first
/// level load (cold code and caches, as a player's first tap); "Warm" is the same tap again later.
/// The title shows only for the frames the game manager takes to load the menu; then the menu shows
/// for <see cref="MenuSeconds"/> of real time at 60 frames a second before the tap: 1.5 s is a player
/// who reads the menu (the game builds the next level once in the background from the title on),
/// 0 a tap the moment the menu is in, side by side.
/// Goal: 400 ms first, 200 ms warm.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 3, iterationCount: 1, id: "First")]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8, id: "Warm")]
public class LevelReadyBenchmark
{
    private Engine engine = null!;

    [Params(0, 1.5)]
    public double MenuSeconds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = BenchLevels.Create(null);
        if (engine.Scenes.Load(0) == null) throw new InvalidOperationException("The start scene did not load.");
        LevelLoads.Until(engine, () => tik.Instance != null, "the game manager");
    }

    [IterationSetup]
    public void BackToMenu()
    {
        LevelLoads.BackToMenu(engine, () => Tile() != null);
        LevelLoads.ShowFor(engine, MenuSeconds);
    }

    [Benchmark]
    public void TapToPlayable()
    {
        Tile()!.Run();
        LevelLoads.UntilPlayable(engine, "1");
    }

    [GlobalCleanup]
    public void Cleanup() => BenchLevels.Close(engine);

    private MenuControl? Tile() => engine.Find("level 1")?.GetComponent<MenuControl>();
}
