namespace Skarnvale.Game.Platform.Ads;

/// <summary>One advert request: keywords and network extras ("npa" and the like).</summary>
public sealed class AdRequest
{
    private readonly Dictionary<string, string> extras = new();
    private readonly List<string> keywords = new();

    public IReadOnlyDictionary<string, string> Extras => extras;
    public IReadOnlyList<string> Keywords => keywords;

    public AdRequest AddExtra(string key, string value)
    {
        extras[key] = value;
        return this;
    }

    public AdRequest AddKeyword(string keyword)
    {
        keywords.Add(keyword);
        return this;
    }
}

/// <summary>Whether requests are to be treated as directed at children.</summary>
public enum TagForChildDirectedTreatment { Unspecified, True, False }

/// <summary>The SDK-wide request settings: test devices and the child-directed tag.</summary>
public sealed record RequestConfiguration
{
    /// <summary>Device ids that get test adverts; "SIMULATOR" stands for emulators.</summary>
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];

    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; init; } = TagForChildDirectedTreatment.Unspecified;
}
