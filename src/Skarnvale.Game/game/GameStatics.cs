using Skarnvale.Game.CrossPromo;
using Skarnvale.Game.Level;
using Skarnvale.Game.Services;

namespace Skarnvale.Game.GameFlow;

/// <summary>Puts the game flow's class-wide state back to that of a fresh run (tests start each run clean).</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        tik.ResetStatics();
        whichoff.ResetStatics();
        PersistentSingleton.ResetStatics();
        preCloseWindow.ResetStatics();
        preclosefix.ResetStatics();
        IAS_Manager.ResetStatics();
        CarPositionResetter.ResetStatics();
        UnfreezeManager.ResetStatics();
        WaypointCam.ResetStatics();
        LevelRandom.ResetStatics();
        LevelTally.ResetStatics();
        FailureScreen.ResetStatics();
        Level.Course.CourseRun.ResetStatics();
    }
}
