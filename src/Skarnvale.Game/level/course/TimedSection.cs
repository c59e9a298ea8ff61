using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level.Course;

/// <summary>Where a timed section stands: not yet reached, its first gate next (or the car put back there), counting down, or passed.</summary>
public enum SectionState { Waiting, Ready, Running, Done }

/// <summary>
/// Makes the stretch from gate <see cref="first"/> to gate <see cref="last"/> (numbers in course order
/// from 1; the finish is the last number) a timed section. Passing the first gate starts a countdown of
/// <see cref="seconds"/> on the play screen; passing the last in time ends it and shows the time to
/// spare; running out fails the run through the level's failure switch with "Time's up!".
/// The countdown is a <see cref="warningtime"/> on a clock object in the play group, sped up so its ten
/// runs out in <see cref="seconds"/>: it runs on game time, so pause stops it, and a failure screen
/// switching the play group off stops it too. Any failure inside the section takes the run back to its
/// first gate, where the respawn puts the car; the countdown, full again, starts when the car drives
/// off that gate (not while the player reads the failure screen or the respawn label), or when it
/// passes through the gate again after a respawn elsewhere.
/// </summary>
public sealed class TimedSection : Behaviour, IContentValidated
{
    public int first = 1;
    public int last = 2;
    public float seconds = 20f;

    public const string TimeUpTitle = "Time's up!";
    public const string TimeUpText = "Back to the start of the timed section: try it again.";

    /// <summary>How far the car, put back at the first gate, moves before the countdown starts again, metres.</summary>
    public const float DriveOff = 1.5f;

    /// <summary>A car back in play this near the first gate's respawn point was put back there, metres.</summary>
    public const float AtGate = 3f;

    private CourseRun? run;
    private CourseGate? start;
    private FailureScreen? failure;
    private warningtime? clock;
    private bool rearmed;
    private Vector3? parkedAt;
    private Vector3? lastPosition;

    public SectionState State { get; private set; }

    /// <summary>Seconds left on the countdown (all of them until it starts).</summary>
    public float Left => State == SectionState.Running && clock != null ? MathF.Max(0f, clock.ti / clock.speedtime) : seconds;

    /// <summary>Seconds to spare when the section was passed; null before.</summary>
    public float? Spare { get; private set; }

    /// <summary>Times the countdown ran out.</summary>
    public int TimeOuts { get; private set; }

    /// <summary>Joins the course once its gates are known; false (with an error line) when the gates do not exist.</summary>
    internal bool Attach(CourseRun course)
    {
        run = course;
        start = course.GateNumber(first);
        if (start == null || course.GateNumber(last) == null || first >= course.Checkpoints.Count + 1)
        {
            Log.Error($"Timed section '{Name}': gates {first} to {last} are not on the course ({course.GateCount} gates).");
            return false;
        }
        foreach (var root in SceneObject.Scene!.RootObjects)
            if ((failure = root.GetComponentInChildren<FailureScreen>(includeInactive: true)) != null) break;
        if (failure == null) Log.Error($"Timed section '{Name}': the level has no failure switch, so running out of time cannot fail the run.");
        var holder = new SceneObject(Name + "Clock");
        holder.SetActive(false);
        clock = holder.AddComponent<warningtime>();
        clock.game = course.PlayGroup;
        clock.btoom = failure?.SceneObject;
        clock.speedtime = warningtime.Start / seconds;
        Engine.Add(holder, course.PlayGroup ?? SceneObject);
        course.GatePassed += OnGatePassed;
        return true;
    }

    protected override void OnDestroy()
    {
        if (run != null) run.GatePassed -= OnGatePassed;
    }

    private void OnGatePassed(int number)
    {
        if (number == first && State is SectionState.Waiting or SectionState.Ready) Begin();
        else if (number == last && State == SectionState.Running) End();
    }

    private void Begin()
    {
        State = SectionState.Running;
        rearmed = false;
        clock!.SceneObject.SetActive(true);
    }

    private void End()
    {
        Spare = Left;
        State = SectionState.Done;
        clock!.SceneObject.SetActive(false);
        run!.Hud?.Spare(Spare.Value);
        Log.Info($"Level {run.Level}: timed section {first}–{last} passed with {Spare.Value:0.0} s to spare.");
    }

    protected override void OnFixedUpdate()
    {
        if (run == null || start == null || run.Car is not { } car) return;
        if (State == SectionState.Waiting && run.Reached == first - 1) State = SectionState.Ready;
        if (State != SectionState.Ready || !rearmed) return;
        if (run.PlayGroup is { ActiveInHierarchy: false })
        {
            lastPosition = null;
            return;
        }
        var position = car.Position;
        if (lastPosition == null && Flat(position - start.Respawn.Transform.Position).Length() < AtGate) parkedAt = position;
        // A car put back on the gate's line sits in its plane, so only driving off it counts; a car put back elsewhere must come through.
        bool started = parkedAt is { } parked
            ? Flat(position - parked).Length() > DriveOff
            : lastPosition is { } from && Vector3.Distance(from, position) < CourseRun.TeleportDistance && start.Crossed(from, position);
        lastPosition = position;
        if (started) Begin();
    }

    /// <summary>After the frame's updates: the countdown ran out (its failure screen has just opened), or another failure stopped it.</summary>
    protected override void OnLateUpdate()
    {
        if (State != SectionState.Running || clock == null) return;
        if (clock.ti <= 0f)
        {
            TimeOuts++;
            Rearm();
            failure?.Explain(TimeUpTitle, TimeUpText);
            Log.Info($"Level {run!.Level}: time's up in timed section {first}–{last}.");
        }
        else if (!clock.SceneObject.ActiveInHierarchy) Rearm();
    }

    /// <summary>Back to the first gate: the countdown waits, full, for the car to set off from there again.</summary>
    private void Rearm()
    {
        clock!.SceneObject.SetActive(false);
        run!.RewindTo(first);
        State = SectionState.Ready;
        rearmed = true;
        parkedAt = null;
        lastPosition = null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    string? IContentValidated.Validate()
    {
        if (first < 1 || last <= first) return $"first and last are gate numbers from 1 with last after first, not {first} and {last}";
        return float.IsFinite(seconds) && seconds > 0 ? null : $"seconds must be above 0, not {seconds}";
    }
}
