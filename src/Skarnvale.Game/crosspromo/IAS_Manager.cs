using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.CrossPromo;

/// <summary>
/// The cross-promotion manager: will download the feed of the maker's other games, cache its images
/// and rotate each on-screen slot through its adverts. For now only the entry point the menus call.
/// </summary>
public sealed class IAS_Manager : Behaviour
{
    public static IAS_Manager? Instance;

    /// <summary>Advances a slot of a feed file to its next advert.</summary>
    public static void RefreshBanners(int jsonFileId, int wantedSlotInt, bool forceChangeActive, object? customData)
    {
    }

    internal static void ResetStatics() => Instance = null;
}
