namespace Skarnvale.Game.Level.Course;

public sealed partial class CourseRun
{
    /// <summary>The named button of the instant restart.</summary>
    public const string RestartButton = "Restart";

    private checkpoint? counter;

    internal static void ResetStatics() => PlayOnLoad = false;

    /// <summary>The level's checkpoint counter, which shows the progress label and respawns the car; null in a level without one.</summary>
    public checkpoint? Counter => counter is { IsDestroyed: false } ? counter : null;

    /// <summary>Hands the gates' respawn points to the level's checkpoint counter, which then holds the count.</summary>
    private void LinkCheckpoints()
    {
        foreach (var c in SceneObject.Scene!.RootObjects.SelectMany(r => r.GetComponentsInChildren<checkpoint>(includeInactive: true)))
        {
            counter = c;
            break;
        }
        if (counter == null) return;
        counter.cp = checkpoints.Select(g => g.Respawn).ToArray();
        counter.n = 0;
    }

    private int ReachedCount
    {
        get => Counter?.n ?? localReached;
        set
        {
            if (Counter is { } c) c.n = value;
            else localReached = value;
        }
    }
}
