/*
 * Checks how the two feed hosts are chosen and what answers on the bundled one. One test hands
 * text straight to CrossPromoSetup.ParseHosts; the other runs Configure on an engine with the
 * default content, ticks it until two requests to the bundled host are done, then creates an
 * IAS_Manager and reads the hosts it took from the launch option. IAS_Manager and CrossPromoSetup
 * hold static state, which that test resets at its end.
 */
using Skarnvale.Game.CrossPromo;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Game.Tests.CrossPromo;

/// <summary>The feed hosts as deployment settings, and the bundled offline copy of them.</summary>
[Collection("Game statics")]
public sealed class SetupTests
{
    /// <summary>
    /// The result is a whole pair or null: one host or three give null, as does a path, a user part
    /// or a query in the first entry. Spaces are trimmed and letters lowered, but a port stays.
    /// </summary>
    [Theory]
    [InlineData("promo.example.com,ads.example.org", "promo.example.com", "ads.example.org")]
    [InlineData(" Promo.Example.com , 127.0.0.1:8443 ", "promo.example.com", "127.0.0.1:8443")]
    [InlineData("promo.example.com", null, null)]
    [InlineData("promo.example.com/evil,ads.example.org", null, null)]
    [InlineData("user@promo.example.com,ads.example.org", null, null)]
    [InlineData("promo.example.com?x=1,ads.example.org", null, null)]
    [InlineData("a,b,c", null, null)]
    public void OnlyTwoPlainHostsAreTaken(string text, string? maker, string? sister)
    {
        var hosts = CrossPromoSetup.ParseHosts(text);
        Assert.Equal(maker == null ? null : (maker, sister!), hosts);
    }

    [Fact]
    public void TheBundledHostsAnswerFromTheGamesContentAndTheCommandLineReplacesThem()
    {
        using var engine = new Engine(ContentLibrary.Load(ContentLibrary.FindDefaultRoot()));
        CrossPromoSetup.Configure(engine, new LaunchOptions { Headless = true, Game = new Dictionary<string, string> { ["ias-hosts"] = "promo.example.com,ads.example.org" } });
        var feed = WebRequest.Get(engine, $"https://{CrossPromoSetup.BundledMakerHost}/ad/1.json");
        var picture = WebRequest.Get(engine, $"https://{CrossPromoSetup.BundledMakerHost}/uploads/adverts/harbourhop.png");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The engine has to be ticked while the requests run, and the ten-second deadline keeps a
        // request that never ends from hanging the test.
        while (!(feed.IsDone && picture.IsDone) && DateTime.UtcNow < deadline)
        {
            engine.Tick(1 / 60f);
            Thread.Sleep(1);
        }
        Assert.Null(feed.Error);
        Assert.Contains("\"slotid\": \"1a\"", feed.Text);
        Assert.Equal(256, picture.DecodeImage().Width);

        try
        {
            var manager = Runtime.Objects.SceneObject.Create(engine, "IAS").AddComponent<IAS_Manager>();
            Assert.Equal(("promo.example.com", "ads.example.org"), (manager.feedHost, manager.sisterFeedHost));
        }
        finally
        {
            IAS_Manager.ResetStatics();
            CrossPromoSetup.ResetStatics();
        }
    }
}
