namespace Skarnvale.Game.Level.Course;

/// <summary>
/// Records a run's ghost into a buffer made once, before the run, so recording allocates nothing.
/// When the buffer is full, every second sample is dropped and the rate halves: a run longer than
/// the buffer was made for keeps its whole path in less detail, and never more samples than a ghost
/// file holds.
/// </summary>
public sealed class GhostRecorder
{
    private readonly GhostSample[] samples;

    /// <param name="sampleRate">Samples per second at the start of the run.</param>
    /// <param name="capacity">Samples kept at most (at least 2, at most <see cref="GhostFile.MaxSamples"/>).</param>
    public GhostRecorder(float sampleRate, int capacity)
    {
        SampleRate = sampleRate;
        samples = new GhostSample[Math.Clamp(capacity, 2, GhostFile.MaxSamples)];
    }

    /// <summary>Samples per second now.</summary>
    public float SampleRate { get; private set; }

    public int Count { get; private set; }

    /// <summary>The run has reached the time of the next sample.</summary>
    public bool Due(float elapsed) => elapsed * SampleRate >= Count;

    public void Add(GhostSample sample)
    {
        if (Count == samples.Length) Halve();
        samples[Count++] = sample;
    }

    public GhostSample[] ToArray() => samples.AsSpan(0, Count).ToArray();

    /// <summary>Keeps the samples at even places, which are the samples of half the rate.</summary>
    private void Halve()
    {
        int kept = (Count + 1) / 2;
        for (int i = 1; i < kept; i++) samples[i] = samples[2 * i];
        Count = kept;
        SampleRate /= 2;
    }
}
