using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level;

/// <summary>
/// A fuel station's forecourt: the player's vehicle entering its trigger fills the level's tank to
/// its maximum, once per visit (leaving and coming back fills it again).
/// </summary>
public sealed class FuelPickup : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>The gauge to fill; the level's own when not set.</summary>
    public fuelbar? gauge;

    /// <summary>Shown for a moment when the tank is filled; may be absent.</summary>
    public SceneObject? notice;

    public int fills;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        gauge ??= Engine.FindComponent<fuelbar>();
        if (gauge == null) return;
        gauge.ResetFuel();
        fills++;
        notice?.SetActive(true);
    }

    private static bool IsPlayer(Collider c) =>
        c.SceneObject.Tag == PlayerTag || c.AttachedRigidBody?.SceneObject.Tag == PlayerTag;
}
