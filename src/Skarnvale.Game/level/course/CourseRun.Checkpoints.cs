namespace Skarnvale.Game.Level.Course;

public sealed partial class CourseRun
{
    /// <summary>The named button of the instant restart.</summary>
    public const string RestartButton = "Restart";

    internal static void ResetStatics() => PlayOnLoad = false;

    /// <summary>Hands the gates' respawn points to the level's checkpoint counter.</summary>
    private void LinkCheckpoints()
    {
    }
}
