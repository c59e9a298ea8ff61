using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Services;

/// <summary>The game's rating page and the maker's other games, in whichever store this copy came from.</summary>
public sealed partial class RatingPopupManager
{
    /// <summary>The Google Play store's web address; the app's page is under "/store/apps/details".</summary>
    public string googlePlayWebUrl = "https://play.google.com";

    public string googlePlayDevUrl = "https://play.google.com/store/apps/dev?id=6184537729135302417";
    public string samsungDevUrl = "samsungapps://SellerDetail/tarvexgames";
    public string uptodownDevUrl = "https://en.uptodown.com/developer/tarvex";
    public string uptodownAppUrl = "https://skarnvale.en.uptodown.com/android";

    public void OpenRateLinkURL() => OpenOrTell(RateLinkURL(), App.ProductName, " to leave a rating!");

    public void OpenAppStorePage() => OpenOrTell(RateLinkURL(), App.ProductName, " to visit our game page!");

    public void OpenMoreGamesLink() => OpenOrTell(GetMoreGamesURL(), App.CompanyName, " to find more of our games!");

    /// <summary>The maker's page in this copy's store; empty where the store has none.</summary>
    public string GetMoreGamesURL() => CrossPlatformManager.GetActiveStore() switch
    {
        AppStore.GooglePlay => googlePlayDevUrl,
        AppStore.AmazonAppStore => AmazonLink() + "&showAll=1",
        AppStore.UDP => CrossPlatformManager.GetActiveUDPStore() switch
        {
            UDPStore.SAMSUNGGALAXYSTORE => samsungDevUrl,
            UDPStore.UPTODOWN => uptodownDevUrl,
            _ => "",
        },
        _ => "",
    };

    /// <summary>This game's page in this copy's store, where players rate it; empty where the store has none.</summary>
    public string RateLinkURL() => CrossPlatformManager.GetActiveStore() switch
    {
        AppStore.GooglePlay => googlePlayWebUrl.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(App.Identifier),
        AppStore.AmazonAppStore => AmazonLink(),
        AppStore.UDP => CrossPlatformManager.GetActiveUDPStore() switch
        {
            UDPStore.SAMSUNGGALAXYSTORE => "samsungapps://AppRating/" + Uri.EscapeDataString(App.Identifier),
            UDPStore.UPTODOWN => uptodownAppUrl,
            _ => "",
        },
        _ => "",
    };

    private string AmazonLink() => "amzn://apps/android?p=" + Uri.EscapeDataString(App.Identifier);

    private Runtime.Platform.AppInfo App => Engine.Services.App;

    /// <summary>Opens the link; without one, a toast tells the player what to search for in their store.</summary>
    private void OpenOrTell(string url, string name, string ending)
    {
        if (url.Length == 0)
        {
            JarLoader.DisplayToastMessage("Search " + name + " on the " + CrossPlatformManager.GetCleanStoreName(true) + ending);
            return;
        }
        if (!Engine.Services.Urls.Open(url)) Log.Warning($"The store link '{url}' could not be opened.");
    }
}
