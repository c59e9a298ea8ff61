using Skarnvale.Game.Analytics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.CrossPromo;

public sealed partial class IAS_Manager
{
    private const int BundleIdCut = 27;
    private const int PackageNameCut = 40;

    /// <summary>The manager when it exists and its store has a feed; every static operation needs it.</summary>
    private static IAS_Manager? Active => Instance is { storeSupportsIAS: true, IsDestroyed: false } manager ? manager : null;

    /// <summary>
    /// Moves a slot on to its next advert worth showing and loads its images. The game flow calls
    /// <c>RefreshBanners(0, 1, false, null)</c>. Does nothing without a manager or feed.
    /// </summary>
    public static void RefreshBanners(int jsonFileId, int wantedSlotInt, bool forceChangeActive, List<AdJsonFileData>? customData)
    {
        if (Active is not { } manager) return;
        if (!manager.DoesSlotIntExist(jsonFileId, wantedSlotInt, customData))
        {
            manager.Trace("Refresh failed, blacklisted? Slot " + wantedSlotInt);
            return;
        }
        manager.Trace("Refreshing banners for jsonFileId:" + jsonFileId + ", wantedSlotInt: " + wantedSlotInt + " has custom data? " + (customData != null ? "YES" : "NO"));
        manager.IncSlotChar(jsonFileId, wantedSlotInt, customData);
        if (forceChangeActive) RaiseForceChangeWanted();
    }

    /// <summary>Refreshes every slot of every feed file, numbering slots from 1 until one is missing.</summary>
    public void RefreshActiveAdSlots()
    {
        for (int file = 0; DoesSlotFileIdExist(file); file++) RefreshActiveAdSlots(file, null);
    }

    public void RefreshActiveAdSlots(int jsonFileId, List<AdJsonFileData>? customData = null)
    {
        if (!storeSupportsIAS) return;
        for (int slot = 1; DoesSlotIntExist(jsonFileId, slot, customData); slot++)
            RefreshBanners(jsonFileId, slot, false, customData);
    }

    /// <summary>Makes the advert at offset 0 the slot's last one (unless the slot is blacklisted) and loads the slot's images.</summary>
    public void IncSlotChar(int jsonFileId, int wantedSlotInt, List<AdJsonFileData>? customData)
    {
        if (blacklistedSlots.Contains(wantedSlotInt)) return;
        if (customData == null && GetAdSlotData(jsonFileId, wantedSlotInt) is { } slot)
        {
            char c = GetSlotChar(jsonFileId, wantedSlotInt, 0);
            // The null character names no advert: the slot keeps its place.
            if (c != '\0') slot.lastSlotId = c - slotIdDecimalOffset;
            Trace("Last char was " + c);
        }
        StartRoutine(DownloadAdTexture(jsonFileId, wantedSlotInt));
    }

    /// <summary>
    /// The letter of the (offset + 1)-th advert worth showing after the slot's last one: never this game,
    /// an inactive advert or one game twice, and installed games only once nothing else is left.
    /// A letter no advert has (a slot with gaps) counts as rejected. The null character when there is none.
    /// </summary>
    public char GetSlotChar(int jsonFileId, int wantedSlotInt, int offset, List<AdJsonFileData>? customData = null)
    {
        var slot = GetAdSlotData(jsonFileId, wantedSlotInt, customData);
        if (slot == null) return '\0';
        long n = slot.advert.Count, last = slot.lastSlotId, skips = 0;
        if (customData == null && offset >= 0 && n >= 1)
        {
            var seen = new List<string>();
            for (long k = 1; ; k++)
            {
                bool accepted = false;
                while (!accepted)
                {
                    var candidate = GetAdDataByChar(jsonFileId, wantedSlotInt, Letter(Math.Abs(k + skips + last) % n));
                    bool rejected = candidate == null || candidate.isSelf || !candidate.isActive
                        || seen.Contains(candidate.packageName) || (skips <= n && candidate.isInstalled);
                    if (rejected)
                    {
                        if (++skips >= 2 * n) goto walked;
                        continue;
                    }
                    seen.Add(candidate!.packageName);
                    accepted = true;
                }
                if (k > offset || skips >= 2 * n) break;
            }
        }
    walked:
        long sum = offset + skips + last + 1;
        long r = n == 0 ? sum : ((sum % n) + n) % n;
        Trace("WantedSlotCharId: " + r);
        if (GetUniqueUsableAdCount(jsonFileId, wantedSlotInt) < offset && r < offset - 1) return '\0';
        return Letter(r);
    }

    /// <summary>The letter of an advert index; the null character for an index no letter can name.</summary>
    private char Letter(long index)
    {
        long code = slotIdDecimalOffset + index;
        return code is > 0 and <= char.MaxValue ? (char)code : '\0';
    }

    /// <summary>The advert whose letter <see cref="GetSlotChar"/> gives, or null.</summary>
    public AdData? GetAdData(int jsonFileId, int wantedSlotInt, int offset, List<AdJsonFileData>? customData = null)
    {
        char c = GetSlotChar(jsonFileId, wantedSlotInt, offset, customData);
        return c == '\0' ? null : GetAdDataByChar(jsonFileId, wantedSlotInt, c, customData);
    }

    /// <summary>Distinct games among the active adverts that are not this game, in the slot at position number − 1.</summary>
    public int GetUniqueUsableAdCount(int jsonFileId, int wantedSlotInt)
    {
        if (SlotAtPosition(jsonFileId, wantedSlotInt - 1) is not { } slot) return 0;
        var games = new HashSet<string>(StringComparer.Ordinal);
        foreach (var advert in slot.advert)
            if (advert.isActive && !advert.isSelf) games.Add(advert.packageName);
        return games.Count;
    }

    /// <summary>The advert at that offset exists and its image is loaded.</summary>
    public static bool IsAdReady(int jsonFileId, int wantedSlotInt, int offset) => ReadyAdvert(jsonFileId, wantedSlotInt, offset) != null;

    /// <summary>The advert's image; null unless <see cref="IsAdReady"/> holds for the same arguments.</summary>
    public static Texture? GetAdTexture(int jsonFileId, int wantedSlotInt, int offset) =>
        ReadyAdvert(jsonFileId, wantedSlotInt, offset) is { } advert ? Active!.advertTextures[advert.adTextureId] : null;

    public static string GetAdURL(int jsonFileId, int wantedSlotInt, int offset) =>
        Active?.GetAdData(jsonFileId, wantedSlotInt, offset)?.adUrl ?? "";

    public static string GetAdPackageName(int jsonFileId, int wantedSlotInt, int offset) =>
        Active?.GetAdData(jsonFileId, wantedSlotInt, offset)?.packageName ?? "";

    private static AdData? ReadyAdvert(int jsonFileId, int wantedSlotInt, int offset)
    {
        if (Active is not { } manager) return null;
        var advert = manager.GetAdData(jsonFileId, wantedSlotInt, offset);
        return advert is { isTextureReady: true } && advert.adTextureId >= 0 && advert.adTextureId < manager.advertTextures.Count ? advert : null;
    }

    /// <summary>Logs "ias_impression": a picture of this game was put up, on a main or a back-screen advert.</summary>
    public static void OnImpression(string packageName, bool isBackscreen)
    {
        if (Active is { logAdImpressions: true } manager) manager.LogAdvertEvent("ias_impression", packageName, isBackscreen);
    }

    /// <summary>Logs "ias_click": an advert for this game was tapped.</summary>
    public static void OnClick(string packageName, bool isBackscreen)
    {
        if (Active is { logAdClicks: true } manager) manager.LogAdvertEvent("ias_click", packageName, isBackscreen);
    }

    private void LogAdvertEvent(string eventName, string packageName, bool isBackscreen)
    {
        string app = bundleId.Length > BundleIdCut ? bundleId[..BundleIdCut] : bundleId;
        packageName ??= "";
        string game = packageName.Length > PackageNameCut ? packageName[..PackageNameCut] : packageName;
        FirebaseAnalyticsManager.LogEvent(eventName, app + (isBackscreen ? "(backscreen)" : "(main)"), game);
    }
}
