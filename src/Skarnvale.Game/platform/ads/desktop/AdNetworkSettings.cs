using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Game.Platform.Ads.Desktop;

/// <summary>How the desktop network answers requests for one ad unit id.</summary>
public sealed record AdUnitBehaviour
{
    /// <summary>Chance from 0 to 1 that a load fills.</summary>
    public double Fill { get; init; } = 1;

    /// <summary>Seconds of real time between a request and its answer.</summary>
    public double Latency { get; init; } = 0.5;

    /// <summary>The error code of a load that does not fill (3 no fill, 2 network error, 0 internal error).</summary>
    public int ErrorCode { get; init; } = AdErrorCodes.NoFill;

    /// <summary>Chance from 0 to 1 that a rewarded advert fails to show.</summary>
    public double ShowFailure { get; init; }

    public int ShowFailureCode { get; init; } = AdErrorCodes.InternalError;

    /// <summary>
    /// Frequency cap: seconds after one of this unit's adverts was shown during which its loads get no
    /// fill, as real mediation networks cap how often one unit fills. 0 is no cap.
    /// </summary>
    public double Cap { get; init; }

    /// <summary>Units with the same group share one cap clock (a slot's floors); empty is the unit on its own.</summary>
    public string CapGroup { get; init; } = "";

    /// <summary>Null when every value is in range; otherwise what is wrong.</summary>
    public string? Problem(string where) =>
        !double.IsFinite(Fill) || Fill is < 0 or > 1 ? $"{where}: fill must be from 0 to 1, not {Fill}"
        : !double.IsFinite(Cap) || Cap < 0 ? $"{where}: cap must be 0 or more seconds, not {Cap}"
        : !double.IsFinite(Latency) || Latency < 0 ? $"{where}: latency must be 0 or more seconds, not {Latency}"
        : !double.IsFinite(ShowFailure) || ShowFailure is < 0 or > 1 ? $"{where}: showFailure must be from 0 to 1, not {ShowFailure}"
        : null;
}

/// <summary>One mediation adapter of the desktop network and when it becomes ready after start-up.</summary>
public sealed record AdapterSettings
{
    public string Name { get; init; } = "";

    /// <summary>Seconds after start-up is reported; 0 is ready at once, negative never.</summary>
    public double ReadyAfter { get; init; }
}

/// <summary>One of the maker's other games, as drawn by the desktop network's house adverts.</summary>
public sealed record HouseAdvert
{
    public string Title { get; init; } = "";
    public string Tagline { get; init; } = "";
    public Colour Background { get; init; } = new(0.1f, 0.2f, 0.5f, 1f);
    public Colour Accent { get; init; } = new(1f, 0.8f, 0.2f, 1f);

    /// <summary>Where the advert's "PLAY FREE" button leads (the game's store page); empty is nowhere.</summary>
    public string Link { get; init; } = "";
}

/// <summary>Everything the desktop ad network is told: per-unit answers, adapters, timings and the adverts it shows.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>Seed of the fill and show-failure draws, so runs repeat.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Seconds from initialise to the start-up report.</summary>
    public double InitLatency { get; init; } = 0.2;

    public AdUnitBehaviour Defaults { get; init; } = new();

    /// <summary>Per ad unit id; units not listed use <see cref="Defaults"/>.</summary>
    public IReadOnlyDictionary<string, AdUnitBehaviour> AdUnits { get; init; } = new Dictionary<string, AdUnitBehaviour>();

    /// <summary>The mediation adapters reported at start-up; null reports a status without an adapter map.</summary>
    public IReadOnlyList<AdapterSettings>? Adapters { get; init; } = DefaultAdapters;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double InterstitialCountdown { get; init; } = 5;

    /// <summary>Seconds a rewarded advert plays before it pays and can be closed.</summary>
    public double RewardedCountdown { get; init; } = 10;

    /// <summary>Closes full-screen adverts by themselves once their countdown ends (runs without a player).</summary>
    public bool AutoClose { get; init; }

    /// <summary>Every load fails with a network error, as when the device is offline.</summary>
    public bool Off { get; init; }

    /// <summary>Chance from 0 to 1 that an advert callback is delivered a second time, as some SDKs do.</summary>
    public double DuplicateCallbacks { get; init; }

    /// <summary>How many worker threads share each frame's callbacks; above 1 their order is no longer kept.</summary>
    public int CallbackThreads { get; init; } = 1;

    public Reward Reward { get; init; } = new("coins", 10);

    public IReadOnlyList<HouseAdvert> HouseAdverts { get; init; } = [new() { Title = "Skarnvale", Tagline = "Drive. Unfold. Fly." }];

    public static readonly IReadOnlyList<AdapterSettings> DefaultAdapters =
    [
        new() { Name = "AdColony", ReadyAfter = 0 },
        new() { Name = "Chartboost", ReadyAfter = 0.02 },
        new() { Name = "InMobi", ReadyAfter = 0.04 },
        new() { Name = "EngineAds", ReadyAfter = 0 },
    ];

    /// <summary>
    /// The settings with the command line's say: a fill and a latency for every unit, and the switch
    /// that makes every load fail as if offline.
    /// </summary>
    public AdNetworkSettings WithOverrides(double? fill, double? latency, bool off)
    {
        AdUnitBehaviour Apply(AdUnitBehaviour unit) => unit with { Fill = fill ?? unit.Fill, Latency = latency ?? unit.Latency };
        return this with
        {
            Defaults = Apply(Defaults),
            AdUnits = AdUnits.ToDictionary(e => e.Key, e => Apply(e.Value)),
            Off = Off || off,
        };
    }

    /// <summary>The answers for one ad unit id.</summary>
    public AdUnitBehaviour For(string adUnitId) => AdUnits.TryGetValue(adUnitId, out var unit) ? unit : Defaults;

    /// <summary>Null when every value is in range; otherwise what is wrong.</summary>
    public string? Problem()
    {
        if (!double.IsFinite(InitLatency) || InitLatency < 0) return $"initLatency must be 0 or more seconds, not {InitLatency}";
        if (!double.IsFinite(InterstitialCountdown) || InterstitialCountdown < 0) return $"interstitialCountdown must be 0 or more seconds, not {InterstitialCountdown}";
        if (!double.IsFinite(RewardedCountdown) || RewardedCountdown < 0) return $"rewardedCountdown must be 0 or more seconds, not {RewardedCountdown}";
        if (HouseAdverts.Count == 0) return "houseAdverts needs at least one advert";
        if (!double.IsFinite(DuplicateCallbacks) || DuplicateCallbacks is < 0 or > 1) return $"duplicateCallbacks must be from 0 to 1, not {DuplicateCallbacks}";
        if (CallbackThreads < 1) return $"callbackThreads must be 1 or more, not {CallbackThreads}";
        if (Defaults.Problem("defaults") is { } d) return d;
        foreach (var (id, unit) in AdUnits)
            if (unit.Problem($"adUnits '{id}'") is { } u) return u;
        return null;
    }
}
