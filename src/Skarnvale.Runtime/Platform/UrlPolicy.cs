using Skarnvale.Runtime.Logging;

namespace Skarnvale.Runtime.Platform;

/// <summary>The link schemes the game may open: web pages and the stores it is published in.</summary>
public static class UrlPolicy
{
    private static readonly string[] Schemes = { "http", "https", "market", "amzn", "samsungapps" };

    public static bool IsAllowed(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || Array.IndexOf(Schemes, uri.Scheme.ToLowerInvariant()) < 0)
        {
            Log.Warning($"Link refused (only web and store links open): {url}");
            return false;
        }
        return true;
    }
}
