using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>
/// Will wake only the props near the player vehicle, a batch per frame, and hide, show and reset them
/// all when play restarts inside a scene. For now only the members the menus call.
/// </summary>
public sealed class UnfreezeManager : Behaviour
{
    public static UnfreezeManager? Instance;

    public UnfreezeOnCollision[] UnfreezeRigidbodies = System.Array.Empty<UnfreezeOnCollision>();

    public void ShowAllPhysicalObjects()
    {
    }

    public void HideAllPhysicalObjects()
    {
    }

    internal static void ResetStatics() => Instance = null;
}
