namespace Skarnvale.Game.Ads;

public sealed partial class AdMob_Manager
{
    /// <summary>
    /// A full-screen advert is on screen, or its wait screen is up or about to go up (the wait routine
    /// goes on to show the advert). Nothing that stops time, such as the quit prompt, may open over it.
    /// </summary>
    public bool IsFullScreenAdvertUp =>
        waitScreenRoutine is { IsFinished: false } || isIntLoadingScreenActive
        || AnyVisible(interstitials) || AnyVisible(rewards) || AnyVisible(rewardedInts);

    private static bool AnyVisible(AdSlots format) => Array.IndexOf(format.IsVisible, true) >= 0;
}
