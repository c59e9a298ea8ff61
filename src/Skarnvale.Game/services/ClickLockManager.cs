using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Services;

/// <summary>
/// The click-lock overlay: will block taps for a moment after an advert and hide the banner meanwhile.
/// For now only the skip the menus call.
/// </summary>
public sealed class ClickLockManager : Behaviour
{
    public static ClickLockManager? Instance;

    public void SkipClickLock()
    {
    }

    internal static void ResetStatics() => Instance = null;
}
