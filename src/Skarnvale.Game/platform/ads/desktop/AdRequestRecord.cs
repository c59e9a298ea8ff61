namespace Skarnvale.Game.Platform.Ads.Desktop;

/// <summary>
/// One request as the desktop network received it: the format and ad unit id, the request's extras and
/// keywords, the SDK-wide configuration, and what each mediation network had been told at that moment.
/// </summary>
public sealed record AdRequestRecord(
    string Format,
    string AdUnitId,
    IReadOnlyDictionary<string, string> Extras,
    IReadOnlyList<string> Keywords,
    RequestConfiguration Configuration,
    MediationConsentSnapshot Consent,
    double Time);
