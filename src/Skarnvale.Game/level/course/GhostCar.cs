using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// Replays the best run as a see-through car: at each frame it takes the pose the best run had at the
/// same time on the level timer (and keeps going once this run has finished), shows its wings while
/// that run flew, and waits at its finish when the recording ends.
/// </summary>
public sealed class GhostCar : Behaviour
{
    public SceneObject? wings;

    private CourseRun? run;
    private Ghost? ghost;
    private float afterFinish;

    public void Follow(CourseRun course, Ghost recording)
    {
        run = course;
        ghost = recording;
    }

    /// <summary>Seconds into the recording shown now.</summary>
    public float Time => (run?.Elapsed ?? 0) + afterFinish;

    protected override void OnLateUpdate()
    {
        if (run == null || ghost == null) return;
        if (run.Finished) afterFinish += Clock.DeltaTime;
        if ((ghost.At(Time) ?? (ghost.Samples.Count > 0 ? ghost.Samples[^1] : null)) is not { } p) return;
        Transform.Position = p.Position;
        Transform.Rotation = p.Rotation;
        wings?.SetActive(p.Flying);
    }
}
