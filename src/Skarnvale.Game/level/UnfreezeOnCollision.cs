using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>
/// A loose physical prop: will stay frozen until the player touches it, and go back to its spawn pose
/// when reset. For now only the reset the menus call.
/// </summary>
public sealed class UnfreezeOnCollision : Behaviour
{
    public void ResetObj(bool InitCall)
    {
    }
}
