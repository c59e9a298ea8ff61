namespace Skarnvale.Game.Platform.Ads;

/// <summary>Chartboost's data-use consent.</summary>
public enum ChartboostDataUseConsent { Unset, Behavioral, NonBehavioral }

/// <summary>AdColony's app options.</summary>
public sealed record AdColonyAppOptions
{
    public string? UserId { get; init; }
    public bool TestMode { get; init; }
    public bool GdprRequired { get; init; }
    public string? GdprConsentString { get; init; }
}

/// <summary>
/// What the SDK passes on to its four mediation networks: Chartboost, AdColony, the engine vendor's
/// ad network (metadata entries) and InMobi. The SDK reads it when a request goes out.
/// Main thread only.
/// </summary>
public sealed class MediationConsent
{
    private readonly List<KeyValuePair<string, bool>> vendorMetaData = new();

    public ChartboostDataUseConsent Chartboost { get; private set; }
    public AdColonyAppOptions? AdColony { get; private set; }

    /// <summary>The vendor network's consent metadata in the order it was set (a key set again moves to the end).</summary>
    public IReadOnlyList<KeyValuePair<string, bool>> VendorMetaData => vendorMetaData;

    public IReadOnlyDictionary<string, string>? InMobiConsent { get; private set; }

    public void AddChartboostDataUseConsent(ChartboostDataUseConsent consent) => Chartboost = consent;

    public void SetAdColonyAppOptions(AdColonyAppOptions options) => AdColony = options;

    public void SetVendorMetaData(string key, bool value)
    {
        vendorMetaData.RemoveAll(e => e.Key == key);
        vendorMetaData.Add(new(key, value));
    }

    public void UpdateInMobiGdprConsent(IReadOnlyDictionary<string, string> consent) => InMobiConsent = new Dictionary<string, string>(consent);

    /// <summary>A copy of what each network has been told so far.</summary>
    public MediationConsentSnapshot Snapshot() => new(Chartboost, AdColony, vendorMetaData.ToArray(),
        InMobiConsent == null ? null : new Dictionary<string, string>(InMobiConsent));
}

public sealed record MediationConsentSnapshot(
    ChartboostDataUseConsent Chartboost,
    AdColonyAppOptions? AdColony,
    IReadOnlyList<KeyValuePair<string, bool>> VendorMetaData,
    IReadOnlyDictionary<string, string>? InMobiConsent);
