namespace Skarnvale.Bench.Levels;

/// <summary>
/// What the window's frames of one level's run cost and drew: whole frames and their drawing part
/// (to the end of the buffer swap), frame by frame; the process's processor time per frame over all
/// its threads (the software renderer's too: a busy machine moves it less than the frame times),
/// mesh draws, and how the run ended ("finish", "stopped" or "").
/// </summary>
internal sealed record LevelFrames(IReadOnlyList<double> FrameMs, IReadOnlyList<double> DrawMs, double CpuMsPerFrame, double MeanDraws, double MeanTriangles, double GameSeconds, string Ended)
{
    public double MeanMs => FrameMs.Average();

    public double MeanDrawMs => DrawMs.Average();

    /// <summary>The slowest 1% of frames, on average: their drawing and the rest (game update, physics).</summary>
    public (double draw, double rest) SlowFrames
    {
        get
        {
            double limit = Percentile(0.99);
            var slow = Enumerable.Range(0, FrameMs.Count).Where(i => FrameMs[i] >= limit).ToList();
            double draw = slow.Average(i => DrawMs[i]);
            return (draw, slow.Average(i => FrameMs[i]) - draw);
        }
    }

    public double MeanFps => 1000 / MeanMs;

    /// <summary>The frame rate of the slowest 1% of frames: one over the 99th-percentile frame time.</summary>
    public double OnePercentLowFps => 1000 / Percentile(0.99);

    public double WorstMs => FrameMs.Max();

    private double Percentile(double p)
    {
        var sorted = FrameMs.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
    }
}
