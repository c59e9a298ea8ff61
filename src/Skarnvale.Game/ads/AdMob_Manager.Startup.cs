using System.Collections;
using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform.Ads;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Game.Ads;

// Start-up completion, the advert request, the retry walk, time-to-load analytics and the ad inspector.
public sealed partial class AdMob_Manager
{
    private const int MaxAdapterWaitFrames = 5;
    private const string Rule = "=======================================";

    /// <summary>Frames waited so far for the current mediation adapter.</summary>
    public int mediationWaitFrames { get; private set; }

    /// <summary>The SDK has started (main thread, through the queue).</summary>
    private void OnInitializationFinished(InitializationStatus status)
    {
        if (!enableAdMob || startupReported) return;
        // One start-up report per manager, whatever other managers' SDK start-ups raise.
        startupReported = true;
        OnInitializationComplete -= OnInitializationFinished;
        PostTimeToLoad("init_partial");
        StartRoutine(DelayedInitialisationCompletion(status));
    }

    private IEnumerator DelayedInitialisationCompletion(InitializationStatus? status)
    {
        Debug("AdMob Initialization Complete!");
        if (status?.AdapterStatusMap is { } adapters)
        {
            foreach (var (name, adapter) in adapters)
            {
                Debug(Rule);
                Debug("AdMob Adapter: " + name);
                Debug(adapter.Description);
                mediationWaitFrames = 0;
                while (adapter.InitializationState != AdapterState.Ready && mediationWaitFrames < MaxAdapterWaitFrames)
                {
                    yield return null;
                    mediationWaitFrames++;
                }
                if (adapter.InitializationState != AdapterState.Ready)
                    ReportError("Waited " + mediationWaitFrames + " frames but " + name + " never became ready..");
                else
                    Debug("Waited " + mediationWaitFrames + " frames until " + name + " was ready!");
                if (debugLogging) Log.Info(Rule);
            }
        }
        yield return null;

        isAdMobInitialized = true;
        PostTimeToLoad("init_full");
        Sdk.SetiOSAppPauseOnBackground(true);
        OnAdMobReady?.Invoke();
        PreloadRewardAd();
        PreloadRewardedInterstitialAd();
        if (!activeBannerIsLoading) PreloadBannerAd();
        PreloadInterstitialAd();
    }

    /// <summary>A fresh request with "npa" and every consent signal; also makes the SDK's request configuration current. Main thread.</summary>
    public AdRequest GenerateAdRequest()
    {
        bool granted = isGrantedPersonalisation;
        var request = new AdRequest().AddExtra("npa", granted ? "0" : "1");
        var data = GetPlatformAdData();
        List<string> testDevices = [];
        if (enableTestMode)
        {
            testDevices.Add("SIMULATOR");
            testDevices.AddRange(data?.testDeviceIds ?? []);
        }

        var mediation = Sdk.Mediation;
        mediation.AddChartboostDataUseConsent(granted ? ChartboostDataUseConsent.Behavioral : ChartboostDataUseConsent.NonBehavioral);
        mediation.SetAdColonyAppOptions(new AdColonyAppOptions
        {
            UserId = FirebaseManager.instance?.persistantUserId ?? "",
            TestMode = enableTestMode,
            GdprRequired = true,
            GdprConsentString = granted ? "1" : "0",
        });
        mediation.SetVendorMetaData("gdpr.consent", granted);
        mediation.SetVendorMetaData("privacy.consent", granted);
        mediation.UpdateInMobiGdprConsent(new Dictionary<string, string>
        {
            ["gdpr_consent_available"] = granted ? "true" : "false",
            ["gdpr"] = "1",
        });

        Sdk.SetRequestConfiguration(new RequestConfiguration
        {
            TestDeviceIds = enableTestMode ? testDevices : [],
            TagForChildDirectedTreatment = data?.tagForChildDirectedTreatment == true
                ? TagForChildDirectedTreatment.True : TagForChildDirectedTreatment.False,
        });
        return request;
    }

    /// <summary>
    /// After a failed load (or show): retry the slot if the device is online and it has passes left, and
    /// unless its shows have failed more times in a row than the passes allow. Main thread.
    /// </summary>
    private void AttemptRetry(AdSlots format, int slot, Action<int> reload)
    {
        var reachability = Engine.Services.Web.Reachability;
        if (reachability == NetworkReachability.NotReachable) return;
        if (format.FloorGroupAttemptedRetries[slot] >= maxAutomaticAdLoadRetries) return;
        if (format.ShowFailures[slot] > maxAutomaticAdLoadRetries)
        {
            Debug("The " + format.Words + " slot " + slot + " failed to show " + format.ShowFailures[slot] + " times in a row, no more automatic retries..");
            return;
        }
        StartRoutine(RetryAdLoad(format, slot, reload));
    }

    /// <summary>
    /// A load that finds no ad unit id on the slot's current floor counts as a failed attempt: the retry
    /// walk goes on to the next floor with its usual waits and counts. Main thread.
    /// </summary>
    private void SkipEmptyFloor(AdSlots format, int slot, Action<int> reload)
    {
        Debug("The " + format.Words + " slot " + slot + " has no ad unit id at floor " + format.WantedFloorId + ", trying the next floor..");
        Post(() => AttemptRetry(format, slot, reload));
    }

    /// <summary>
    /// The walk over a slot's floors: wait the retry unit times the finished passes (real time), step to
    /// the next floor (past the last, a pass is finished and floor 0 comes again), then post the reload.
    /// </summary>
    private IEnumerator RetryAdLoad(AdSlots format, int slot, Action<int> reload)
    {
        if (!enableAdMob || !isAdMobInitialized) yield break;
        // Shows failing in a row wait as finished passes do: 0, then one unit more each time.
        float wait = timeBetweenAdLoadRetry * Math.Max(format.FloorGroupAttemptedRetries[slot], format.ShowFailures[slot] - 1);
        if (wait > 0)
        {
            Debug("Waiting " + Text(wait) + " seconds to retry " + format.Words + " ad loading..");
            yield return Runtime.Routines.Wait.RealSeconds(wait);
        }
        format.StepFloor(slot);
        Post(() => reload(slot));
    }

    /// <summary>Posts "admob_ttl" with the seconds since the app started. Safe from any thread.</summary>
    private void PostTimeToLoad(string label)
    {
        float seconds = (float)(engine?.Clock.RealTime ?? 0);
        Post(() => FirebaseAnalyticsManager.LogEvent("admob_ttl", label, seconds));
    }

    /// <summary>The first success of a format in this run posts its time-to-load event.</summary>
    private void NoteFirstLoad(AdSlots format, string label)
    {
        if (format.HasLoadedAny) return;
        PostTimeToLoad(label);
        format.HasLoadedAny = true;
    }

    /// <summary>
    /// A full-screen advert has loaded (any thread): the format's first load is noted, the slot is ready,
    /// <paramref name="raiseReady"/> is raised, and <paramref name="show"/> runs if the slot is still wanted
    /// on screen when the main thread gets to it.
    /// </summary>
    private void FullScreenAdLoaded(AdSlots format, int slot, string firstLoadLabel, Action raiseReady, Action<int> show)
    {
        NoteFirstLoad(format, firstLoadLabel);
        format.MarkLoaded(slot);
        RaiseLater(raiseReady);
        if (format.WantedVisible[slot])
            Post(() =>
            {
                if (format.WantedVisible[slot]) show(slot);
            });
    }

    /// <summary>A failure event with the SDK's error code, through the main thread. Safe from any thread.</summary>
    private void PostFailure(string eventName, int code) => Post(() => FirebaseAnalyticsManager.LogEvent(eventName, "error", code));

    /// <summary>Opens the SDK's ad inspector; from then on the run logs in debug and requests test adverts.</summary>
    public void OpenAdInspector()
    {
        if (!isAdMobInitialized) return;
        debugLogging = true;
        enableTestMode = true;
        Post(() => Sdk.OpenAdInspector(error =>
        {
            if (error != null) ReportError("Failed to open ad inspector! (" + error.Message + ")");
            else Log.Info("Ad inspector opened successfully!");
        }));
    }

    /// <summary>The same as <see cref="OpenAdInspector"/>.</summary>
    public void ShowMediationTestSuite() => OpenAdInspector();
}
