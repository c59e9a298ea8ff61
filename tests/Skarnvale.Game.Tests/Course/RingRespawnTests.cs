/*
 * Checks that a respawn suits the gate it happens at, on a course with an arch, a ring and a
 * finish. The constructor builds the course and keeps its engine and run; the test then carries
 * the car through one or two gates, respawns it and judges its height, speed and position three
 * seconds later.
 */
using System.Numerics;
using Skarnvale.Game.Level.Course;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Course;

/// <summary>
/// A respawn at a ring hanging 40 m over a flat valley sends the car on flying; one at an arch leaves it
/// standing on the road, as the level's reset always has.
/// </summary>
[Collection("Game statics")]
public sealed class RingRespawnTests : IDisposable
{
    private static readonly string Course = FlatCourse.Scene("""
              - { template: CheckpointArch, position: [0, 0, 60] }
              - { template: CheckpointRing, position: [0, 42, 160] }
              - { template: FinishArch, position: [0, 0, 600] }
        """);

    private readonly FlatCourse course;
    private readonly Engine engine;
    private readonly CourseRun run;

    public RingRespawnTests()
    {
        course = new FlatCourse(Course);
        engine = course.Engine;
        run = course.Run;
    }

    public void Dispose() => course.Dispose();

    private void Tick() => engine.Tick(HeadlessHost.FrameTime);

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void AfterARespawnAtTheGate(int gates, bool flies)
    {
        // Carried through each gate's opening in turn.
        for (int g = 1; g <= gates; g++)
        {
            var gate = run.GateNumber(g)!;
            // Starting 3 m before the centre at 30 m/s, the car covers about 7.5 m in 15 frames,
            // so it ends well beyond the gate and the run counts it.
            run.Car!.Position = gate.Centre - gate.Transform.Forward * 3f;
            run.Car.Velocity = gate.Transform.Forward * 30f;
            for (int i = 0; i < 15; i++) Tick();
        }
        Assert.Equal(gates, run.Reached);
        var point = run.GateNumber(gates)!.Respawn.Transform.Position;

        run.Counter!.relo();
        for (int i = 0; i < 3 * 60; i++) Tick();

        var car = run.Car!;
        if (flies)
        {
            // A car put at the ring without speed would fall much further than 8 m in three
            // seconds, so height and speed together show flight.
            Assert.True(car.Position.Y > point.Y - 8f, $"dropped from {point.Y:0} m to {car.Position.Y:0} m");
            Assert.True(car.Velocity.Length() > 25f, $"slowed to {car.Velocity.Length():0} m/s");
        }
        else
        {
            Assert.InRange(Vector3.Distance(car.Position, point), 0f, 1.5f);
            Assert.InRange(car.Velocity.Length(), 0f, 0.5f);
        }
    }
}
