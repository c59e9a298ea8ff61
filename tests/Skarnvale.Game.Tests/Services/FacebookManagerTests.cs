using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Social;

namespace Skarnvale.Game.Tests.Services;

/// <summary>The social SDK's start-up and its app events.</summary>
[Collection("Game statics")]
public sealed class FacebookManagerTests : IDisposable
{
    private readonly ServicesFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Theory]
    [InlineData(StandInFailure.None, true)]
    [InlineData(StandInFailure.Slow, true)]
    [InlineData(StandInFailure.Error, false)]
    public void StartUpActivatesTheAppOrReportsTheFailure(StandInFailure failure, bool activated)
    {
        ((DesktopSocialSdk)ServicePlatform.Social).Failure = failure;
        // The failure is set before the manager exists, so its start-up already runs under it.
        var manager = fx.Add<FacebookManager>();
        Assert.Same(manager, FacebookManager.instance);
        // Waiting for either outcome lets the failing row end as soon as its error is logged.
        fx.TickUntil(() => ServicesFixture.Sent("social_activate").Count > 0 || fx.Errors().Count > 0, "the SDK's start-up");
        Assert.Equal(activated, ServicesFixture.Sent("social_activate").Count == 1);
        Assert.Equal(activated ? [] : ["Failed to initialize the Facebook SDK"], fx.Errors());
    }

    [Fact]
    public void AnEventCarriesItsContentIdAndDescriptionWithoutChangingTheCallersTable()
    {
        var manager = fx.Add<FacebookManager>();
        // The table already holds fb_content_id to force a clash: the argument "rated" wins in the
        // sent event, while the table keeps "caller's".
        var extra = new Dictionary<string, object> { ["stars"] = 5, ["fb_content_id"] = "caller's" };
        manager.LogEvent("rating_popup", "rated", "five stars", extra);
        manager.LogEvent("plain", "id", "");
        var sent = ServicesFixture.Sent("social_event");
        Assert.Equal("rating_popup", sent[0].Name);
        Assert.Equal("5", sent[0]["stars"]);
        Assert.Equal("rated", sent[0]["fb_content_id"]);
        Assert.Equal("five stars", sent[0]["fb_description"]);
        Assert.Equal("caller's", extra["fb_content_id"]);
        Assert.False(extra.ContainsKey("fb_description"));
        // An empty description is still sent as a parameter, after the id.
        Assert.Equal(["fb_content_id", "fb_description"], sent[1].Parameters.Select(p => p.Key));
    }
}
