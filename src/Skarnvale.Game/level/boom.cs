using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level;

/// <summary>
/// Its trigger meeting a collider tagged "wall" makes the vehicle show its bounced look
/// (<c>checkbounce.boom</c> on <see cref="own"/>); a vehicle without that helper is left alone.
/// </summary>
public sealed class boom : Behaviour
{
    public const string WallTag = "wall";

    /// <summary>The vehicle, carrying <c>checkbounce</c>.</summary>
    public SceneObject? own;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == WallTag) own?.TryInvoke("checkbounce.boom");
    }
}
