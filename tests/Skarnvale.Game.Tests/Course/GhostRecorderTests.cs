/*
 * Feeds GhostRecorder made-up samples whose x tells when they were taken, so a sample kept at the
 * wrong time shows in its position. One test checks that the rate halves as the buffer fills and
 * the samples still fit a Ghost; the other that a very long recording stays within what GhostFile
 * can save.
 */
using System.Numerics;
using Skarnvale.Game.Level.Course;

namespace Skarnvale.Game.Tests.Course;

/// <summary>A run's ghost recorded into a buffer of fixed size: in full while it fits, in less detail past it.</summary>
public sealed class GhostRecorderTests
{
    private const float Step = 1 / 60f;

    /// <summary>Records as the course does: a sample at the start, then whenever one is due; x is the run's time.</summary>
    private static GhostRecorder Run(float seconds, int capacity, float rate = 10f)
    {
        var recorder = new GhostRecorder(rate, capacity);
        recorder.Add(new GhostSample(Vector3.Zero, Quaternion.Identity, false));
        for (int i = 1; i * Step <= seconds; i++)
            if (recorder.Due(i * Step)) recorder.Add(new GhostSample(new Vector3(i * Step, 0, 0), Quaternion.Identity, false));
        return recorder;
    }

    /// <summary>
    /// The rate goes from 10 to 1.25 in three halvings and to 0.15625 in six. At 1.25 a second
    /// samples lie 0.8 s apart, so 5 s hold 7 of them, from 0 to 4.8.
    /// </summary>
    [Theory]
    [InlineData(4.95f, 64, 10f, 50)]
    [InlineData(5f, 8, 1.25f, 7)]
    [InlineData(30f, 8, 0.15625f, 5)]
    public void Samples_stay_at_their_times_as_the_rate_halves(float seconds, int capacity, float rate, int count)
    {
        var recorder = Run(seconds, capacity);
        Assert.Equal(rate, recorder.SampleRate);
        Assert.InRange(recorder.Count, count - 1, Math.Min(count, capacity));
        var samples = recorder.ToArray();
        // Sample i must lie at i / rate; the tolerance of 0.02 is a little over one step of 1/60
        // s.
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(i / recorder.SampleRate, samples[i].Position.X, 0.02f);
        var ghost = new Ghost("1", recorder.SampleRate, seconds, samples);
        Assert.Equal(seconds / 2, ghost.At(seconds / 2)!.Value.Position.X, 0.02f);
    }

    [Fact]
    public void A_run_longer_than_a_ghost_file_holds_still_saves()
    {
        // The capacity sets no real limit here, so the recorder itself has to keep to the file's
        // maximum.
        var recorder = new GhostRecorder(10f, int.MaxValue);
        for (int i = 0; i < GhostFile.MaxSamples + 10; i++) recorder.Add(new GhostSample(new Vector3(i, 0, 0), Quaternion.Identity, false));
        Assert.InRange(recorder.Count, 1, GhostFile.MaxSamples);
        var folder = Directory.CreateTempSubdirectory("ghosts").FullName;
        try { Assert.True(GhostFile.Save(folder, new Ghost("1", recorder.SampleRate, 7300f, recorder.ToArray()))); }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
