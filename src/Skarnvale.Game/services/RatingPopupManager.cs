using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Services;

/// <summary>
/// The rating prompt: will ask players what they think and open the store's rating and more-games
/// pages for whichever store this copy came from. For now only the links the menus call.
/// </summary>
public sealed class RatingPopupManager : Behaviour
{
    public static RatingPopupManager? instance;

    public void OpenMoreGamesLink()
    {
    }

    public void OpenRateLinkURL()
    {
    }

    internal static void ResetStatics() => instance = null;
}
