/*
 * Puts the desktop network's house adverts on screen in a ticking engine and checks when one can
 * be closed, who holds the input meanwhile, what a tap opens and how a shared cap holds back
 * further fills. Shown builds the fixture, makes a Player the engine's input source and brings up
 * interstitial slot 0. The tests then set Escape or Tap on that player and tick, and Poll turns
 * the request into input. Whoever calls Shown owns the returned fixture and has to dispose it.
 */
using System.Numerics;
using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Platform;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>The desktop network's full-screen house adverts as a player meets them: the cap, Escape and the call to action.</summary>
[Collection("Game statics")]
public class HouseAdvertTests
{
    private const string Link = "https://play.google.com/store/apps/details?id=com.tarvex.HarbourHop";

    /// <summary>Presses what the test queues for the next frame: Escape, or a tap at a point of the interface.</summary>
    private sealed class Player : IInputSource
    {
        public bool Escape;
        public Vector2? Tap;
        private Vector2? lifting;

        /// <summary>
        /// A tap takes two polls: the first sends Began and keeps the window point in lifting, the
        /// next sends Ended at the same point. Looking at lifting before Tap keeps a tap's Ended
        /// out of the poll that sent its Began. Escape is down for one poll only, because the flag
        /// is cleared and the next poll reports the key as up.
        /// </summary>
        public void Poll(InputState input, Clock clock)
        {
            input.SetKey(Key.Escape, Escape);
            Escape = false;
            if (lifting is { } up)
            {
                input.AddTouch(new Touch(0, up, Vector2.Zero, TouchPhase.Ended));
                lifting = null;
            }
            if (Tap is not { } gui) return;
            // The tap is given with y counted from the opposite edge, so it is flipped before
            // scaling to the window.
            var window = ReferenceScreen.ToWindow(new Vector2(gui.X, ReferenceScreen.Height - gui.Y), input.ScreenSize);
            input.AddTouch(new Touch(0, window, Vector2.Zero, TouchPhase.Began));
            lifting = window;
            Tap = null;
        }
    }

    /// <summary>
    /// A countdown of 0 lets the first Escape close the advert. With a single house advert
    /// configured, the link a tap opens is known in advance.
    /// </summary>
    private static (AdsFixture ads, AdMob_Manager manager, Player player) Shown(double countdown)
    {
        var ads = new AdsFixture(AdsFixture.Quick with
        {
            InterstitialCountdown = countdown,
            HouseAdverts = [new HouseAdvert { Title = "Harbour Hop", Link = Link }],
        });
        var player = new Player();
        ads.Engine.InputSource = player;
        var manager = ads.StartManager();
        manager.ShowInterstitialAd(false, 0);
        ads.Tick(3);
        Assert.True(manager.intIsVisible[0]);
        return (ads, manager, player);
    }

    [Fact]
    public void EscapeClosesTheAdvertOnlyAfterItsCountdown()
    {
        var (ads, manager, player) = Shown(countdown: 2);
        using var _ = ads;

        player.Escape = true;
        ads.Tick(3);
        Assert.True(manager.intIsVisible[0]);

        // The early press was used up by its own poll, so a new one is queued once the 2 seconds
        // have run.
        ads.Seconds(2);
        player.Escape = true;
        ads.Tick(3);
        Assert.Null(ads.Network.Presenting);
        Assert.False(manager.intIsVisible[0]);
    }

    /// <summary>Up, the advert has the player's keys and presses, as the device's window over the game; closed, it gives them back.</summary>
    [Fact]
    public void TheAdvertHoldsThePlayersInputUntilItCloses()
    {
        var (ads, _, player) = Shown(countdown: 0);
        using var _ = ads;
        Assert.True(ads.Engine.Input.HeldBySheet);

        player.Escape = true;
        ads.Tick(3);
        Assert.Null(ads.Network.Presenting);
        Assert.False(ads.Engine.Input.HeldBySheet);
    }

    [Fact]
    public void PlayFreeOpensTheAdvertisedGamesPage()
    {
        var (ads, _, player) = Shown(countdown: 0);
        using var _ = ads;

        // The point has to lie on the call to action, so moving that button means moving this tap.
        // The ticks must cover two polls, one for the press and one for the lift.
        player.Tap = new Vector2(640, 400);
        ads.Tick(3);

        Assert.Equal([Link], ((RecordingUrlOpener)ads.Engine.Services.Urls).Opened);
        Assert.NotNull(ads.Network.Presenting);
    }

    [Fact]
    public void AfterAnAdvertIsShownItsCapGroupGetsNoFillUntilTheCapHasRun()
    {
        // The three floors share one cap group; otherwise the walk would simply fill from the next
        // floor after a show.
        var capped = new AdUnitBehaviour { Latency = 0, Cap = 60, CapGroup = "int" };
        using var ads = new AdsFixture(AdsFixture.Quick with
        {
            AdUnits = new Dictionary<string, AdUnitBehaviour> { ["int/high"] = capped, ["int/medium"] = capped, ["int/all"] = capped },
        });
        var manager = ads.StartManager(m => m.timeBetweenAdLoadRetry = 5);
        manager.ShowInterstitialAd(false, 0);
        ads.Tick(3);
        Assert.True(ads.Network.CloseFullScreen());

        // Stops one second short of the 60 second cap; steps of 0.25 s make this 236 frames.
        ads.Seconds(59, 0.25f);
        Assert.False(manager.intIsReady[0]);
        // The first request is the start-up load that produced the advert just shown, so it is
        // left out.
        var afterShow = ads.Requests("interstitial").Skip(1).ToList();
        Assert.True(afterShow.Count >= 3);
        Assert.All(afterShow, r => Assert.True(r.Time < 60));

        // The test asks for no load here, so the fill has to come from the manager's own retries.
        ads.TickUntil(() => manager.intIsReady[0], 4 * 60, "a fill once the cap has run", 0.25f);
        manager.ShowInterstitialAd(false, 0);
        ads.Tick(3);
        var shownAt = ads.Network.FullScreenShownAt;
        Assert.Equal(2, shownAt.Count);
        Assert.True(shownAt[1] - shownAt[0] >= 60);
        // The rewarded unit is not in the group: it still fills at once.
        manager.DestroyRewardAd(0);
        manager.LoadRewardAd(false, 0);
        ads.Tick(2);
        Assert.True(manager.rewardIsReady[0]);
    }
}
