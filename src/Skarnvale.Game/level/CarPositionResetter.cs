using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>
/// On the player vehicle: will remember where it started and put it back there, still. For now only
/// the reset the menus call.
/// </summary>
public sealed class CarPositionResetter : Behaviour
{
    public static CarPositionResetter? Instance;

    public void ResetPosition()
    {
    }

    internal static void ResetStatics() => Instance = null;
}
