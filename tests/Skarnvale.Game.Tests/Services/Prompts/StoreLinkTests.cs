using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Java;

namespace Skarnvale.Game.Tests.Services.Prompts;

/// <summary>The rating and more-games links by store, and the toast where a store has none; reached through the menus' commands.</summary>
[Collection("Game statics")]
public sealed class StoreLinkTests
{
    private static string? LastToast() => ((DesktopJavaInterop)ServicePlatform.Java).Calls
        .LastOrDefault(c => c.Method == "Show")?.Args[1] as string;

    private static void Command(string command)
    {
        var button = new Runtime.Objects.SceneObject("Button").AddComponent<UICONTROL>();
        button.ScreenName = command;
        button.click();
    }

    [Theory]
    [InlineData("googleplay", "https://play.google.com/store/apps/details?id=com.tarvex.Skarnvale", "https://play.google.com/store/apps/dev?id=6184537729135302417")]
    [InlineData("amazon", "amzn://apps/android?p=com.tarvex.Skarnvale", "amzn://apps/android?p=com.tarvex.Skarnvale&showAll=1")]
    [InlineData("udp:SAMSUNGGALAXYSTORE", "samsungapps://AppRating/com.tarvex.Skarnvale", "samsungapps://SellerDetail/tarvexgames")]
    [InlineData("udp:UPTODOWN", "https://skarnvale.en.uptodown.com/android", "https://en.uptodown.com/developer/tarvex")]
    public void RateAndMoreGamesOpenTheStoresPages(string store, string rate, string moreGames)
    {
        using var fx = new PromptFixture(store);
        Command("rate");
        Command("moregames");
        fx.Manager.OpenAppStorePage();
        // The order counts: rate, more games, then OpenAppStorePage, which must open the same link
        // as rate.
        Assert.Equal([rate, moreGames, rate], fx.Opened);
        Assert.Null(LastToast());
    }

    [Theory]
    [InlineData("udp:ONESTORE", "OneStore")]
    [InlineData("udp:SHAREIT", "app store")]
    public void AStoreWithoutLinksToldThePlayerWhatToSearchFor(string store, string storeName)
    {
        using var fx = new PromptFixture(store);
        Command("rate");
        // Each toast is checked before the next action, because LastToast sees only the newest
        // one.
        Assert.Equal("Search Skarnvale on the " + storeName + " to leave a rating!", LastToast());
        fx.Manager.OpenAppStorePage();
        Assert.Equal("Search Skarnvale on the " + storeName + " to visit our game page!", LastToast());
        Command("moregames");
        Assert.Equal("Search Tarvex on the " + storeName + " to find more of our games!", LastToast());
        Assert.Empty(fx.Opened);
        Assert.Equal("", fx.Manager.GetMoreGamesURL());
    }

    [Fact]
    public void OnAPortalStoreWithoutLinksAHighRatingToldWhatToSearchForAndLocksNothing()
    {
        using var fx = new PromptFixture("udp:ONESTORE");
        fx.Manager.ShowRateScreen();
        fx.Manager.SetStarLevel(5);
        fx.Manager.SubmitRating();
        Assert.Equal("Search Skarnvale on the OneStore to leave a rating!", LastToast());
        Assert.False(fx.ClickLock.isVisible);
    }
}
