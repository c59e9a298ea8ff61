/*
 * Drives a car along a straight course by setting its velocity frame by frame, and compares the
 * timed section's state with what the player sees on the course display and failure screen.
 * DriveTo and Wait are the only ways the tests let time pass, apart from single ticks, so the
 * expected times follow from distance and speed. Gates stand 60 m apart, which at 30 m/s is two
 * seconds each.
 */
using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Level;
using Skarnvale.Game.Level.Course;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Course;

/// <summary>
/// A timed section on a straight course in a real level (its play screen, failure switch and checkpoint
/// counter), the car moved by hand: the countdown from the section's first gate, running out, passing
/// the last gate in time, the respawn at the first gate, and pause.
/// </summary>
[Collection("Game statics")]
public sealed class TimedSectionTests : IDisposable
{
    /// <summary>
    /// Must equal the seconds given to the section in the scene below, since the waits and expected
    /// times are worked out from it.
    /// </summary>
    private const float Seconds = 8f;

    /// <summary>Three arches and the finish on a flat valley; gates 1 to 3 are timed.</summary>
    private static readonly string TimedCourse = FlatCourse.Scene("""
              - { template: CheckpointArch, position: [0, 0, 60] }
              - { template: CheckpointArch, position: [0, 0, 120] }
              - { template: CheckpointArch, position: [0, 0, 180] }
              - { template: FinishArch, position: [0, 0, 240] }
              - { name: "Dash", components: [{ type: TimedSection, first: 1, last: 3, seconds: 8 }] }
        """);

    private readonly FlatCourse course;
    private readonly Engine engine;
    private readonly CourseRun run;
    private readonly TimedSection section;
    private readonly CourseHud hud;

    public TimedSectionTests()
    {
        course = new FlatCourse(TimedCourse);
        engine = course.Engine;
        run = course.Run;
        section = engine.FindComponent<TimedSection>()!;
        hud = engine.FindComponent<CourseHud>()!;
    }

    public void Dispose() => course.Dispose();

    private RigidBody Car => run.Car!;

    /// <summary>
    /// Looked up afresh at each use, so it follows the screen as it comes and goes; null means no
    /// failure is showing.
    /// </summary>
    private SceneObject? FailScreen => engine.Find(checkpoint.LaterFailScreen);

    /// <summary>Moves the car along +z at a steady speed until it is past <paramref name="z"/>.</summary>
    private void DriveTo(float z, float speed = 30f)
    {
        // The limit of 3000 frames, 50 seconds, ends the loop if something holds the car, and the
        // assertion then reports where it stopped.
        for (int i = 0; i < 3000 && Car.Position.Z < z; i++)
        {
            // Only the forward speed is forced; the vertical part stays with the physics, so the
            // car can still settle on the road.
            Car.Velocity = new Vector3(0, Car.Velocity.Y, speed);
            Tick();
        }
        Assert.True(Car.Position.Z >= z, $"the car stopped at z {Car.Position.Z:0.0}");
    }

    /// <summary>Holds the car still for this many seconds of frames.</summary>
    private void Wait(float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            Car.Velocity = new Vector3(0, Car.Velocity.Y, 0);
            Tick();
        }
    }

    private void Tick() => engine.Tick(HeadlessHost.FrameTime);

    private void TimeOut()
    {
        // At z 130 the car has passed the gates at 60 and 120 but not the last timed one at 180,
        // so the countdown is still running when the wait begins.
        DriveTo(130f);
        Assert.Equal(2, run.Reached);
        Wait(Seconds + 0.5f);
    }

    [Fact]
    public void TheCountdownStartsAtTheFirstGateAndRunningOutFailsTheRunWithTimesUp()
    {
        DriveTo(40f);
        Assert.Equal(SectionState.Ready, section.State);
        Assert.Equal("8", hud.ShownCountdown);
        DriveTo(70f);
        Assert.Equal(SectionState.Running, section.State);
        // The 10 m from the gate to z 70 take about a third of a second, so after four more
        // seconds roughly 3.7 of the 8 are left.
        Wait(4f);
        Assert.InRange(section.Left, 3f, 4f);
        Assert.Equal(CourseHud.Behind, hud.countdown!.colour);
        Assert.Null(FailScreen);

        // Brings the total to about 8.8 seconds, just past the limit.
        Wait(Seconds - 4f + 0.5f);
        Assert.NotNull(FailScreen);
        Assert.Equal(TimedSection.TimeUpTitle, FailScreen!.Transform.Find(FailureScreen.TitlePath)!.SceneObject.GetComponent<UiText>()!.text);
        Assert.False(run.PlayGroup!.ActiveInHierarchy);
        Assert.Equal(0f, engine.Clock.TimeScale);
        Assert.Equal(1, section.TimeOuts);
        Assert.Equal(1, LevelTally.Failures);
    }

    [Fact]
    public void PassingTheLastGateInTimeEndsTheSectionWithTheTimeToSpare()
    {
        DriveTo(190f);
        Assert.Equal(SectionState.Done, section.State);
        // From gate 1 to gate 3 is 120 m, four seconds at 30 m/s, which leaves about four to
        // spare.
        Assert.InRange(section.Spare!.Value, 2.5f, 5f);
        Assert.Matches(@"^\d\.\d s to spare$", hud.ShownSpare);
        Assert.Null(hud.ShownCountdown);

        // Longer than the whole countdown, so a section that kept counting after its last gate
        // would fail the run here.
        Wait(Seconds + 1f);
        Assert.Null(FailScreen);
        Assert.True(run.PlayGroup!.ActiveInHierarchy);
        Assert.Equal(0, section.TimeOuts);
        Assert.Equal(0, LevelTally.Failures);

        DriveTo(250f);
        Tick();
        Assert.True(run.Finished);
        Assert.Equal("Timed section: " + CourseHud.SpareText(section.Spare.Value), engine.Find("LevelComplete/Panel/Results/Sections")!.GetComponent<UiText>()!.text);
    }

    [Fact]
    public void TheRespawnPutsTheCarAtTheFirstGateAndTheFullCountdownStartsWhenItDrivesOff()
    {
        TimeOut();
        // Two gates had been reached before time ran out; the failure itself takes the run back to
        // the first, before the respawn button is pressed.
        Assert.Equal(1, run.Reached);
        FailScreen!.Transform.Find("Panel/Respawn")!.SceneObject.GetComponent<UiButton>()!.OnPointerClick(new PointerEventData());
        Tick();

        Assert.Null(FailScreen);
        var gate = run.GateNumber(1)!.Respawn.Transform.Position;
        Assert.InRange(Vector3.Distance(Car.Position, gate), 0f, 1.5f);
        Assert.Same(run.GateNumber(2), run.NextGate);
        // Standing at the respawn point must not use up time: the section stays ready until the
        // car drives off through the gate.
        Wait(3f);
        Assert.Equal(SectionState.Ready, section.State);
        Assert.Equal("8", hud.ShownCountdown);

        DriveTo(gate.Z + 3f, 10f);
        Assert.Equal(SectionState.Running, section.State);
        Assert.InRange(section.Left, Seconds - 0.5f, Seconds);
        DriveTo(190f);
        Assert.Equal(SectionState.Done, section.State);
        Assert.Equal(1, section.TimeOuts);
    }

    [Fact]
    public void AnotherFailureInsideTheSectionSendsTheRunBackToItsFirstGate()
    {
        DriveTo(130f);
        // With the drive from the first gate this uses about 5.3 of the 8 seconds, so the section
        // is still running when the other failure comes.
        Wait(3f);
        // Brings up the failure screen by hand, without the countdown having run out.
        run.PlayGroup!.SetActive(false);
        engine.Find("Level/LevelUI")!.Transform.Find("Failure")!.SceneObject.SetActive(true);
        Tick();
        Assert.Equal(1, run.Reached);
        Assert.Equal(SectionState.Ready, section.State);
        Assert.NotEqual(TimedSection.TimeUpTitle, FailScreen!.Transform.Find(FailureScreen.TitlePath)!.SceneObject.GetComponent<UiText>()!.text);

        run.Counter!.rest();
        Wait(Seconds + 1f);
        Assert.Equal(SectionState.Ready, section.State);
        Assert.Null(FailScreen);
    }

    [Fact]
    public void PauseStopsTheCountdown()
    {
        DriveTo(70f);
        Wait(1f);
        var pause = engine.FindComponent<PauseScreen>()!;
        pause.Pause();
        float left = section.Left;
        // Frames go on for longer than the full countdown, and the time left must stay exactly the
        // same.
        Wait(Seconds + 2f);
        Assert.Equal(left, section.Left);
        Assert.Null(FailScreen);

        pause.Resume();
        Wait(2f);
        Assert.InRange(section.Left, left - 2.2f, left - 1.8f);
    }
}
