using Skarnvale.Game.Level.Course;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;

namespace Skarnvale.Game.Tests.Course;

/// <summary>
/// The course autopilot, flying past beside the next ring, respawns at the last checkpoint at once
/// rather than flying round for another go; far off to the side it was not trying for the ring and flies on.
/// </summary>
[Collection("Game statics")]
public sealed class MissedRingTests : IDisposable
{
    private static readonly string Course = FlatCourse.Scene("""
              - { template: CheckpointRing, position: [0, 42, 160] }
              - { template: CheckpointRing, position: [0, 42, 400] }
              - { template: FinishArch, position: [0, 0, 700] }
        """);

    private readonly FlatCourse course;
    private readonly Engine engine;
    private readonly CourseRun run;
    private readonly CourseAutopilot pilot = new();

    public MissedRingTests()
    {
        course = new FlatCourse(Course);
        engine = course.Engine;
        run = course.Run;
        engine.InputSource = new AutopilotInput(engine, pilot, null);
    }

    public void Dispose() => course.Dispose();

    private void Tick() => engine.Tick(HeadlessHost.FrameTime);

    [Theory]
    [InlineData(0f, 0)]   // through the ring
    [InlineData(20f, 1)]  // beside it
    [InlineData(70f, 0)]  // nowhere near it
    public void PassingTheSecondRing(float offset, int respawns)
    {
        var first = run.GateNumber(1)!;
        run.Car!.Position = first.Centre - first.Forward * 3f;
        run.Car.Velocity = first.Forward * 36f;
        for (int i = 0; i < 15; i++) Tick();
        Assert.Equal(1, run.Reached);

        // Level with the second ring, 25 m short of it and flying straight at its plane.
        var second = run.GateNumber(2)!;
        run.Car.Position = second.Centre - second.Forward * 25f + second.Transform.Right * offset;
        run.Car.Rotation = second.Transform.Rotation;
        FlyingStart.Launch(run.Car);
        for (int i = 0; i < 60; i++) Tick();

        Assert.Equal(respawns, pilot.Respawns);
        Assert.Equal(offset == 0f ? 2 : 1, run.Reached);
    }
}
