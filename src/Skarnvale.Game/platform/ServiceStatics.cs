using Skarnvale.Game.Analytics;
using Skarnvale.Game.Messaging;
using Skarnvale.Game.Services;

namespace Skarnvale.Game.Platform;

/// <summary>Puts every class-wide value of the service foundations back to its start, so one run or test cannot leak into the next.</summary>
internal static class ServiceStatics
{
    public static void Reset()
    {
        FirebaseManager.ResetStatics();
        FacebookManager.ResetStatics();
        FirebaseMessagingManager.ResetStatics();
        CrossPlatformManager.ResetStatics();
        JarLoader.ResetStatics();
        RatingPopupManager.ResetStatics();
        RatingPromptScreens.ResetStatics();
        ClickLockManager.ResetStatics();
        ShareManager.ResetStatics();
        ServicePlatform.UseDesktopStandIns();
    }
}
