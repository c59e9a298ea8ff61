namespace Skarnvale.Bench.Levels;

/// <summary>
/// What the window's frames of one level's run cost and drew: whole frames, their drawing part (to
/// the end of the buffer swap), the process's processor time per frame over all its threads (the
/// software renderer's too: a figure a busy machine barely moves), mesh draws, and how the run
/// ended ("finish", "stopped" or "").
/// </summary>
internal sealed record LevelFrames(IReadOnlyList<double> FrameMs, double MeanDrawMs, double CpuMsPerFrame, double MeanDraws, double MeanTriangles, double GameSeconds, string Ended)
{
    public double MeanMs => FrameMs.Average();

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
