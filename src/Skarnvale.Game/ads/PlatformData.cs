namespace Skarnvale.Game.Ads;

/// <summary>The advert identifiers per platform; the desktop uses the Android ones.</summary>
public sealed class PlatformData
{
    public PlatformAdData AndroidAdData { get; set; } = new();
    public PlatformAdData IosAdData { get; set; } = new();

    /// <summary>
    /// The identifiers for <paramref name="runtimePlatform"/>: Android and the desktops ("Linux",
    /// "Windows", "OSX") use <see cref="AndroidAdData"/>, "iPhone" <see cref="IosAdData"/>; any other
    /// platform reports an error through <paramref name="reportError"/> and has none.
    /// </summary>
    public PlatformAdData? GetActive(string runtimePlatform, Action<string> reportError)
    {
        switch (runtimePlatform)
        {
            case "Android" or "Linux" or "Windows" or "OSX":
                return AndroidAdData;
            case "iPhone":
                return IosAdData;
            default:
                reportError("Unknown runtime platform! We don't know which admob ids to use!");
                return null;
        }
    }
}

/// <summary>One platform's advert identifiers: the app id, the floors of every slot of every format, test devices.</summary>
public sealed class PlatformAdData
{
    /// <summary>Only written to the debug log.</summary>
    public string appId { get; set; } = "ca-app-pub-xxxxxxxxxxxxxxxx~xxxxxxxxxx";

    public AdFloorIDs[] interstitialFloorData { get; set; } = [];
    public AdFloorIDs[] bannerFloorData { get; set; } = [];
    public AdFloorIDs[] rewardFloorData { get; set; } = [];
    public AdFloorIDs[] rewardedInterstitialFloorData { get; set; } = [];

    public string[] interstitialId { get; set; } = [];

    /// <summary>Entry 0 is the unit of the measuring view behind <see cref="AdMob_Manager.GetPixelToPointFactor"/>.</summary>
    public string[] bannerId { get; set; } = [];

    public string[] rewardId { get; set; } = [];
    public string[] rewardedInterstitialId { get; set; } = [];

    /// <summary>Sent with every request, true or false.</summary>
    public bool tagForChildDirectedTreatment { get; set; }

    /// <summary>Added after "SIMULATOR" in test mode.</summary>
    public List<string> testDeviceIds { get; set; } = [];
}

/// <summary>The ad unit ids of one slot, tried in index order; index 0 first and again after every success.</summary>
public sealed class AdFloorIDs
{
    public string[] floorId { get; set; } = [];
}

/// <summary>The banner sizes a preload can ask for; <see cref="NONE"/> preloads nothing.</summary>
public enum BannerSizeType
{
    NONE = 0,
    SMARTBANNER = 1,
    BANNER = 2,
    LEADERBOARD = 3,
    MEDIUMRECTANGLE = 4,
}

/// <summary>A pair of whole numbers: a banner's x/y position in the SDK's units.</summary>
public readonly record struct IntVector2(int x, int y);
