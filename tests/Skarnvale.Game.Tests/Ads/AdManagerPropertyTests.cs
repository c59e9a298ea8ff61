using Skarnvale.Game.Ads;
using Skarnvale.Game.Platform.Ads;
using Skarnvale.Game.Platform.Ads.Desktop;

namespace Skarnvale.Game.Tests.Ads;

/// <summary>
/// Seeded random play of the ad manager: loads, shows, hides, destroys and player closes over every
/// format with two slots each, against a desktop network whose fills, failures, latencies, doubled
/// callbacks and worker threads are drawn from the seed. After each sequence settles, every slot's
/// flags agree with its advert: never ready without one, never visible while not ready, a banner on
/// screen exactly when its slot says so; no more "shown" events and rewards than adverts put on screen;
/// no callback ended in an exception; and, with callbacks racing the main thread, everything comes to
/// rest (no slot keeps reloading for ever).
/// </summary>
[Collection("Game statics")]
public class AdManagerPropertyTests
{
    private const int Sequences = 1500;
    private const int ConcurrentSequences = 60;
    private const int StepsPerSequence = 40;
    private static readonly string[] Formats = ["interstitial", "banner", "rewarded", "rewarded_interstitial"];

    [Fact]
    public void AfterAnyRandomSequenceEverySlotsFlagsAgreeWithItsAdvert() => RunSequences(1, Sequences, waitForCallbacks: true);

    /// <summary>
    /// As a window run has it: frames do not wait for the callbacks, so worker threads change the flags
    /// while the main thread loads, shows and destroys.
    /// </summary>
    [Fact]
    public void TheSameHoldsWhenCallbacksRaceTheMainThread() => RunSequences(100_001, ConcurrentSequences, waitForCallbacks: false);

    private static void RunSequences(int firstSeed, int count, bool waitForCallbacks)
    {
        var failures = new List<string>();
        for (int seed = firstSeed; seed < firstSeed + count && failures.Count < 3; seed++)
        {
            string? failure = Run(seed, waitForCallbacks);
            if (failure != null) failures.Add($"seed {seed}: {failure}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static AdFloorIDs[] TwoSlots(string prefix) =>
        [new AdFloorIDs { floorId = [prefix + "0/high", prefix + "0/all"] }, new AdFloorIDs { floorId = [prefix + "1/high", "", prefix + "1/all"] }];

    private static string? Run(int seed, bool waitForCallbacks)
    {
        var random = new Random(seed);
        var units = new Dictionary<string, AdUnitBehaviour>();
        foreach (string prefix in new[] { "int", "ban", "rw", "rwi" })
            foreach (string unit in new[] { "0/high", "0/all", "1/high", "1/all" })
                units[prefix + unit] = new AdUnitBehaviour
                {
                    Fill = random.NextDouble(),
                    Latency = random.Next(3) * 0.05,
                    ShowFailure = prefix.StartsWith("rw", StringComparison.Ordinal) ? random.NextDouble() * 0.3 : 0,
                };
        using var ads = new AdsFixture(AdsFixture.Quick with
        {
            Seed = seed,
            AdUnits = units,
            DuplicateCallbacks = random.NextDouble() * 0.5,
            // Racing the main thread, callbacks keep their order, as an SDK's single callback thread does.
            CallbackThreads = waitForCallbacks ? 1 + random.Next(4) : 1,
            InterstitialCountdown = 0.1,
            RewardedCountdown = 0.1,
        }, waitForCallbacks: waitForCallbacks);
        int shown = 0, paid = 0;
        AdMob_Manager.OnInterstitialAdShown += () => shown++;
        AdMob_Manager.OnRewardAdShown += () => shown++;
        AdMob_Manager.OnRewardedInterstitialAdShown += () => shown++;
        AdMob_Manager.OnRewardAdRewarded += _ => paid++;
        AdMob_Manager.OnRewardedInterstitialAdRewarded += _ => paid++;
        ads.Data.interstitialFloorData = TwoSlots("int");
        ads.Data.bannerFloorData = TwoSlots("ban");
        ads.Data.rewardFloorData = TwoSlots("rw");
        ads.Data.rewardedInterstitialFloorData = TwoSlots("rwi");
        var manager = ads.AddManager(m =>
        {
            m.debugLogging = false;
            m.timeBetweenAdLoadRetry = 0.05f;
            m.maxAutomaticAdLoadRetries = 2;
            m.interstitialWaitTime = 0.05f;
        });
        for (int i = 0; i < 2000 && !manager.isAdMobInitialized; i++)
        {
            ads.Tick();
            if (!waitForCallbacks) Thread.Sleep(1);
        }
        if (!manager.isAdMobInitialized) return "start-up never completed";

        for (int step = 0; step < StepsPerSequence; step++)
        {
            Act(manager, ads.Network, random);
            ads.Tick(random.Next(4));
        }
        // Settle: no more player actions; adverts on screen are closed until none is left.
        for (int i = 0; i < 20; i++)
        {
            ads.Seconds(0.5, 0.05f);
            ads.Network.CloseFullScreen();
        }
        ads.Seconds(6, 0.05f);
        for (int i = 0; i < 5 && ads.Network.Presenting != null; i++)
        {
            ads.Network.CloseFullScreen();
            ads.Seconds(6, 0.05f);
        }
        // Racing: frames go on until no callback has been waiting or running for 30 frames in a row.
        if (!waitForCallbacks)
        {
            int quiet = 0;
            for (int frame = 0; frame < 3000 && quiet < 30; frame++)
            {
                Thread.Sleep(1);
                ads.Tick();
                quiet = ads.Network.CallbacksIdle ? quiet + 1 : 0;
            }
            if (quiet < 30) return "the adverts never came to rest: " + string.Join(" | ", ads.Network.RecentEvents.TakeLast(8));
        }

        if (ads.Errors().FirstOrDefault(e => e.Contains("An advert callback failed", StringComparison.Ordinal)) is { } escaped) return escaped;
        if (shown > ads.Network.FullScreenShown) return $"{shown} shown events for {ads.Network.FullScreenShown} adverts put on screen";
        if (paid > ads.Network.FullScreenShown) return $"{paid} rewards paid for {ads.Network.FullScreenShown} adverts put on screen";
        return Check(manager, ads.Network) is { } problem ? problem + "; last SDK events: " + string.Join(" | ", ads.Network.RecentEvents.TakeLast(8)) : null;
    }

    private static void Act(AdMob_Manager m, DesktopAdNetwork network, Random random)
    {
        int slot = random.Next(2);
        bool show = random.Next(2) == 0;
        switch (random.Next(17))
        {
            case 0: m.LoadInterstitialAd(show, random.Next(2) == 0, slot); break;
            case 1: m.ShowInterstitialAd(random.Next(2) == 0, slot); break;
            case 2: m.CancelInterstitialAd(slot); break;
            case 3: m.DestroyInterstitialAd(slot); break;
            case 4: m.LoadBannerAd(random.Next(2) == 0 ? AdSize.Banner : AdSize.SmartBanner, random.Next(2) == 0 ? AdPosition.Top : AdPosition.Bottom, show, slot); break;
            case 5: m.LoadBannerAd(AdSize.MediumRectangle, random.Next(200), random.Next(200), show, slot); break;
            case 6: m.ShowBannerAd(slot, random.Next(2) == 0); break;
            case 7: m.HideBannerAd(random.Next(2) == 0); break;
            case 8: m.HideBannerAd(slot, random.Next(2) == 0); break;
            case 9: m.DestroyBannerAd(slot, random.Next(2) == 0); break;
            case 10: m.LoadRewardAd(show, slot); break;
            case 11: m.ShowRewardAd(slot); break;
            case 12: m.DestroyRewardAd(slot); break;
            case 13: m.LoadRewardedInterstitialAd(show, slot); break;
            case 14: m.ShowRewardedInterstitialAd(slot); break;
            case 15: m.DestroyRewardedInterstitialAd(slot); break;
            default: network.CloseFullScreen(); break;
        }
    }

    private static string? Check(AdMob_Manager m, DesktopAdNetwork network)
    {
        foreach (string format in Formats)
            for (int slot = 0; slot < 2; slot++)
            {
                var (ready, visible) = format switch
                {
                    "interstitial" => (m.intIsReady[slot], m.intIsVisible[slot]),
                    "banner" => (m.bannerIsReady[slot], m.bannerIsVisible[slot]),
                    "rewarded" => (m.rewardIsReady[slot], m.rewardIsVisible[slot]),
                    _ => (m.rewardedIntIsReady[slot], m.rewardedIntIsVisible[slot]),
                };
                object? advert = m.AdvertOf(format, slot);
                string where = $"{format} slot {slot}";
                if (ready && advert == null) return $"{where} is ready without an advert";
                if (visible && !ready) return $"{where} is visible while not ready";
                if (advert is DesktopFullScreenAd { IsDestroyed: true } && ready) return $"{where} is ready with a destroyed advert";
                if (format == "banner" && advert is DesktopBannerView view)
                {
                    if (view.IsDestroyed && ready) return $"{where} is ready with a destroyed view";
                    if (view.IsOnScreen != visible) return $"{where} says visible={visible} but its view is {(view.IsOnScreen ? "on" : "off")} screen";
                }
                if (format != "banner" && visible && !ReferenceEquals(network.Presenting?.Ad, advert)) return $"{where} is visible but its advert is not on screen";
            }
        if (network.VisibleBanners.Count > 2) return $"{network.VisibleBanners.Count} banners on screen";
        return null;
    }
}
