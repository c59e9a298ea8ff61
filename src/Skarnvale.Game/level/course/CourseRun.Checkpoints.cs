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
        counter.Respawned += LaunchFromRing;
    }

    /// <summary>
    /// A ring hangs in the sky: put back at its centre at a standstill, the car would drop out of it
    /// (into the sea under a harbour ring, and back to the same ring again). It leaves the ring flying.
    /// </summary>
    private void LaunchFromRing(Runtime.Objects.SceneObject? point)
    {
        var gate = checkpoints.Find(g => g.Respawn == point);
        if (gate is { kind: GateKind.Ring } && Car is { } body) FlyingStart.Launch(body);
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
