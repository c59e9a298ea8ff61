using Skarnvale.Game.Services;

namespace Skarnvale.Game.Platform.Store;

/// <summary>The --store option: googleplay, amazon, notspecified, udp (a portal build without its file) or udp:STORENAME.</summary>
public static class StoreOption
{
    /// <summary>The build store and, for "udp:NAME", the portal store's name; null with an error for anything else.</summary>
    public static AndroidStore? Parse(string text, out string? portalStore, out string? error)
    {
        portalStore = null;
        error = null;
        string value = text.Trim();
        int colon = value.IndexOf(':');
        string kind = colon < 0 ? value : value[..colon];
        switch (kind.ToLowerInvariant())
        {
            case "googleplay" when colon < 0: return AndroidStore.GooglePlay;
            case "amazon" when colon < 0: return AndroidStore.AmazonAppStore;
            case "notspecified" when colon < 0: return AndroidStore.NotSpecified;
            case "udp" when colon < 0: return AndroidStore.UDP;
            case "udp" when value.Length > colon + 1:
                portalStore = value[(colon + 1)..];
                return AndroidStore.UDP;
        }
        error = $"--store '{text}' is not a store: use googleplay, amazon, notspecified, udp or udp:STORENAME.";
        return null;
    }
}
