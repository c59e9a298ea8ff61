/*
 * Checks how many fixed steps the engine takes for a frame, given the time scale, the step length
 * and the frame cap. Steps are counted from the journal of a Probe, or from the delta times a
 * DeltaProbe saw. A first tick of zero length gets the start hooks out of the way where exact
 * steps matter.
 */
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Tests.Core;

public class FixedStepTests
{
    /// <summary>
    /// Scaled time is divided into whole steps: 1 × 0.1 s holds five of 0.02 s, while 0.5 × 0.1 s
    /// holds two and leaves 0.01 s over.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(0.5f, 0.1f, 2)]
    [InlineData(0.0001f, 0.1f, 0)]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(1f, 1.0f, 12)] // capped at the maximum frame time of 0.25 s: 12 whole steps of 0.02 s
    public void StepsFollowScaledTimeAndTheCap(float timeScale, float frameTime, int expectedSteps)
    {
        var engine = new Engine();
        engine.Clock.FixedDeltaTime = 0.02f;
        engine.Clock.MaximumDeltaTime = 0.25f;
        engine.Clock.TimeScale = timeScale;
        var p = SceneObject.Create(engine, "o").AddComponent<Probe>();
        engine.Tick(0f); // first frame: start hooks
        p.Journal.Clear();
        engine.Tick(frameTime);
        Assert.Equal(expectedSteps, p.Journal.Count(j => j == "p.fixed"));
    }

    [Fact]
    public void HalfTimeScaleAveragesHalfTheSteps()
    {
        var engine = new Engine();
        engine.Clock.FixedDeltaTime = 0.02f;
        engine.Clock.TimeScale = 0.5f;
        var p = SceneObject.Create(engine, "o").AddComponent<Probe>();
        for (int i = 0; i < 100; i++) engine.Tick(0.02f);
        // 100 frames of 0.02 s at half scale make 1 s, or 50 steps; rounding may leave the last
        // one pending.
        Assert.InRange(p.Journal.Count(j => j == "p.fixed"), 49, 50);
        Assert.Equal(1.0, engine.Clock.Time, 4);
        Assert.Equal(2.0, engine.Clock.RealTime, 4);
    }

    [Fact]
    public void DeltaTimeInsideAFixedStepIsTheStep()
    {
        var engine = new Engine();
        engine.Clock.FixedDeltaTime = 0.05f;
        var seen = new List<float>();
        var probe = SceneObject.Create(engine, "o").AddComponent<DeltaProbe>();
        probe.Seen = seen;
        engine.Tick(0f);
        engine.Tick(0.1f);
        // The 0.1 s frame holds two steps, and each sees 0.05, not the frame's length.
        Assert.Equal(new[] { 0.05f, 0.05f }, seen);
    }

    private sealed class DeltaProbe : Behaviour
    {
        public List<float> Seen = new();
        protected internal override void OnFixedUpdate() => Seen.Add(Clock.DeltaTime);
    }
}
