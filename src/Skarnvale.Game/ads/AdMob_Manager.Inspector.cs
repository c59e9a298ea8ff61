/*
 * Builds the text the ad inspector overlay lists and looks up the SDK object a slot holds.
 * InspectorLines starts with two lines of manager switches, then has AddFormat append one block
 * per format to the same list, so the call order is the display order. It reads the live slot
 * state and changes nothing.
 */
namespace Skarnvale.Game.Ads;

// What the ad inspector overlay lists.
public sealed partial class AdMob_Manager
{
    /// <summary>Every format with its slots, floors and flags, and the manager's switches.</summary>
    /// <summary>The SDK object a slot of a format ("interstitial", "banner", "rewarded", "rewarded_interstitial") holds now.</summary>
    internal object? AdvertOf(string format, int slot) => format switch
    {
        "interstitial" => adMobInterstitial[slot],
        "banner" => adMobBanner[slot],
        "rewarded" => adMobRewardedAd[slot],
        _ => adMobRewardedInterstitialAd[slot],
    };

    internal IReadOnlyList<string> InspectorLines()
    {
        var lines = new List<string>
        {
            $"enableAdMob {enableAdMob}  initialised {isAdMobInitialized}  debugLogging {debugLogging}  testMode {enableTestMode}",
            $"personalisation {isGrantedPersonalisation}  mature {isMatureUser}  scrDPI {Text(scrDPI)}  retry {Text(timeBetweenAdLoadRetry)} s x {maxAutomaticAdLoadRetries}",
        };
        AddFormat(lines, interstitials, $"wait screen {(isIntLoadingScreenActive ? "up" : "down")}");
        AddFormat(lines, banners, $"active {activeBannerRefId}  overlay depth {bannerOverlayDepth}  prev state {bannerPrevState}");
        AddFormat(lines, rewards, "");
        AddFormat(lines, rewardedInts, "");
        return lines;
    }

    private static void AddFormat(List<string> lines, AdSlots format, string extra)
    {
        lines.Add("");
        // The two spaces before extra would trail when it is empty, as for both rewarded formats,
        // so TrimEnd drops them.
        lines.Add($"{format.Words}: {format.Count} slot(s), next floor {format.WantedFloorId}, loaded any {format.HasLoadedAny}  {extra}".TrimEnd());
        for (int slot = 0; slot < format.Count; slot++)
        {
            // A slot whose floor array is null still gets its flag line, just with no floor lines
            // below it.
            var floors = format.FloorData[slot].floorId ?? [];
            lines.Add($"  slot {slot}: ready {Flag(format.IsReady[slot])} loading {Flag(format.IsLoading[slot])} visible {Flag(format.IsVisible[slot])} wanted {Flag(format.WantedVisible[slot])} passes {format.FloorGroupAttemptedRetries[slot]}");
            // An empty id is printed as "(empty)" because floor numbers must stay aligned with the
            // array; loading passes over such a floor.
            for (int floor = 0; floor < floors.Length; floor++)
                lines.Add($"    floor {floor}: {(string.IsNullOrEmpty(floors[floor]) ? "(empty)" : floors[floor])}");
        }
    }

    private static string Flag(bool value) => value ? "yes" : "no";
}
