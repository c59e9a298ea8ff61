using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level.Course;

public sealed partial class CourseRun
{
    private readonly List<TimedSection> sections = new();

    /// <summary>A gate was counted: its number in course order from 1 (the finish is the last number).</summary>
    public event Action<int>? GatePassed;

    /// <summary>The course's timed sections, in file order.</summary>
    public ListView<TimedSection> Sections => new(sections);

    /// <summary>Seconds on the level timer at each checkpoint passed, in order.</summary>
    public ListView<float> Splits => new(splits);

    /// <summary>The number of gates to pass: the checkpoints and the finish.</summary>
    public int GateCount => checkpoints.Count + (finishGate != null ? 1 : 0);

    /// <summary>The in-game interface group, whose going off stops what runs on the play screen.</summary>
    internal SceneObject? PlayGroup => playObject;

    internal CourseHud? Hud => hudView;

    /// <summary>The section whose countdown the play screen shows: the first one ready or running.</summary>
    public TimedSection? ShownSection
    {
        get
        {
            foreach (var s in sections)
                if (s.State is SectionState.Ready or SectionState.Running) return s;
            return null;
        }
    }

    /// <summary>A gate by its number in course order (1 is the first checkpoint; the finish is the last number).</summary>
    public CourseGate? GateNumber(int number) =>
        number >= 1 && number <= checkpoints.Count ? checkpoints[number - 1] : number == checkpoints.Count + 1 ? finishGate : null;

    /// <summary>
    /// Takes the run back to just after gate <paramref name="reached"/>: the gates after it are to pass
    /// again (and their splits go), and a respawn now puts the car at that gate.
    /// </summary>
    internal void RewindTo(int reached)
    {
        if (Finished || reached >= Reached) return;
        Reached = reached;
        if (splits.Count > reached) splits.RemoveRange(reached, splits.Count - reached);
        MarkGates();
    }

    private void AttachSections()
    {
        foreach (var section in SceneObject.GetComponentsInChildren<TimedSection>(includeInactive: true))
            if (section.Attach(this)) sections.Add(section);
    }
}
