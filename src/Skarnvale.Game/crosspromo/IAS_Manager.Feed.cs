using System.Globalization;
using Skarnvale.Game.Analytics;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.CrossPromo;

public sealed partial class IAS_Manager
{
    private const string InstalledLoggedKey = "IASTotalGamesLogged";
    private const string MakerPackagePrefix = "com.tarvex.";
    private const string SisterPackagePrefix = "com.rodizavudevo.";

    /// <summary>Chooses the feed, updates the installed games, loads the stored tree and starts the download.</summary>
    public void StoreInitializeFinished()
    {
        string? url = FeedUrlFor(CrossPlatformManager.GetActiveStore(), CrossPlatformManager.GetActiveUDPStore());
        if (url == null)
        {
            jsonUrls = [];
            storeSupportsIAS = false;
            Log.Info("IAS not supported on the app store");
            return;
        }
        jsonUrls = [url];
        storeSupportsIAS = true;
        Log.Info("IAS Init [" + internalScriptVersion + "] " + bundleId + " (" + appVersion + ") (" + url[(url.LastIndexOf('/') + 1)..]
            + ") - ImpLog[" + (logAdImpressions ? "PASS" : "FAIL") + "] ClkLog[" + (logAdClicks ? "PASS" : "FAIL") + "]");

        UpdateInstalledPackages();
        bool cachedDataLoaded;
        try { cachedDataLoaded = LoadIASData(); }
        catch (StoredTreeException e)
        {
            // Reported already; this run shows nothing and the next save replaces the bad value.
            Log.Warning("Cross-promotion start-up stopped: " + e.Message);
            return;
        }
        StoredTreeLoaded?.Invoke(cachedDataLoaded);
        StartRoutine(DownloadIASData(cachedDataLoaded));
        if (cachedDataLoaded) RefreshActiveAdSlots();
    }

    /// <summary>The feed URL for a store, or null when the store has no feed.</summary>
    public string? FeedUrlFor(AppStore store, UDPStore portalStore)
    {
        bool makersGame = bundleId.Contains(MakerPackagePrefix, StringComparison.Ordinal);
        bool tv = platform == Platform.TV;
        (string host, int id)? feed = store switch
        {
            AppStore.GooglePlay => makersGame ? (feedHost, tv ? 6 : 1) : (sisterFeedHost, tv ? 8 : 4),
            AppStore.AmazonAppStore => (feedHost, 2),
            AppStore.UDP => PortalFeedId(portalStore) is int id ? (feedHost, id) : null,
            _ => null,
        };
        return feed is { } f ? $"https://{f.host}/ad/{f.id}.json" : null;
    }

    private static int? PortalFeedId(UDPStore store) => store switch
    {
        UDPStore.SAMSUNGGALAXYSTORE => 11,
        UDPStore.ONESTORE => 12,
        UDPStore.XIAOMI or UDPStore.XIAOMISTORE or UDPStore.XIAOMISTORECN => 13,
        UDPStore.HUAWEI => 14,
        UDPStore.QOOAPP => 15,
        UDPStore.JIOGAMESSTORE or UDPStore.JIO => 16,
        UDPStore.UPTODOWN => 17,
        UDPStore.LEGIONREALM => 18,
        UDPStore.APPTUTTI => 19,
        UDPStore.SHAREIT => 20,
        _ => null,
    };

    /// <summary>Rebuilds <see cref="installedApps"/> from the helper library's package lists.</summary>
    public void UpdateInstalledPackages()
    {
        Trace("IAS Updating Installed Packages");
        installedApps.Clear();
        var lists = ReadPackageLists(JarLoader.GetPackageList(MakerPackagePrefix) ?? "", JarLoader.GetPackageList(SisterPackagePrefix) ?? "");
        if (lists.Empty) Trace("Filtered package list was empty!");
        else
        {
            installedApps.AddRange(lists.Names);
            if (installedApps.Count == 0) Trace("No other installed packages found matching filter!");
        }

        var settings = Engine.Services.Settings;
        if (settings.HasKey(InstalledLoggedKey)) return;
        FirebaseAnalyticsManager.SetUserProperty("tarvex_games_installed", lists.MakerCount.ToString(CultureInfo.InvariantCulture));
        FirebaseAnalyticsManager.SetUserProperty("plinder_games_installed", lists.SisterCount.ToString(CultureInfo.InvariantCulture));
        settings.SetInt(InstalledLoggedKey, 1);
    }

    /// <summary>The installed games in the bridge's two lists (names each followed by a comma), and how many each list names.</summary>
    internal readonly record struct PackageLists(bool Empty, List<string> Names, int MakerCount, int SisterCount);

    internal static PackageLists ReadPackageLists(string maker, string sister)
    {
        // A maker list of one name character and its comma is left out of the names, though still counted.
        string joined = (maker.Length > 2 ? maker : "") + sister;
        var names = new List<string>();
        foreach (var piece in Pieces(joined))
        {
            // A blank name would be found inside every package name.
            string name = piece.Trim().ToLowerInvariant();
            if (name.Length > 0) names.Add(name);
        }
        return new PackageLists(joined.Length == 0, names, Pieces(maker).Length, Pieces(sister).Length);
    }

    /// <summary>A list of names each followed by a comma: trimmed, its last character dropped, split at commas.</summary>
    private static string[] Pieces(string list)
    {
        string trimmed = list.Trim();
        return trimmed.Length == 0 ? [] : trimmed[..^1].Split(',', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>True when the package name contains one of the installed games' names.</summary>
    public bool IsPackageInstalled(string packageName)
    {
        if (installedApps.Count == 0) return false;
        string lower = (packageName ?? "").ToLowerInvariant();
        foreach (var installed in installedApps)
            if (lower.Contains(installed, StringComparison.Ordinal)) return true;
        return false;
    }
}
