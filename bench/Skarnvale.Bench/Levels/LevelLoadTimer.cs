using System.Diagnostics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Frame;

namespace Skarnvale.Bench.Levels;

/// <summary>
/// A level's warm load headless: from the game manager's load request (what a menu tile asks for) to
/// the level's first playable frame, in a session that has loaded every level of the table once
/// already (a fresh process's first loads run code not yet fully compiled and take two to four times
/// as long); the median of five, each started from the menu.
/// </summary>
internal sealed class LevelLoadTimer : IDisposable
{
    private const int Repeats = 5;

    private readonly Engine engine;

    public LevelLoadTimer(IEnumerable<string> levels)
    {
        engine = BenchLevels.Create(null);
        if (engine.Scenes.Load(0) == null) throw new InvalidOperationException("The start scene did not load.");
        LevelLoads.Until(engine, () => tik.Instance != null, "the game manager");
        foreach (var level in levels)
        {
            LoadToPlayable(level);
            LevelLoads.BackToMenu(engine);
        }
    }

    public double WarmMs(string level)
    {
        var ms = new double[Repeats];
        for (int i = 0; i < Repeats; i++)
        {
            long start = Stopwatch.GetTimestamp();
            LoadToPlayable(level);
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            LevelLoads.BackToMenu(engine);
        }
        Array.Sort(ms);
        return ms[Repeats / 2];
    }

    private void LoadToPlayable(string level)
    {
        tik.Instance!.loadLevel(level);
        LevelLoads.UntilPlayable(engine, level);
    }

    public void Dispose() => BenchLevels.Close(engine);
}
