using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level;

/// <summary>
/// On the vehicle: a trigger tagged "portal1" sends it to <see cref="p1"/>, "portal2" to <see cref="p2"/>,
/// keeping its speed. A portal whose exit is not set logs one error and sends nowhere.
/// </summary>
public sealed class portals : Behaviour
{
    public const string Portal1Tag = "portal1";
    public const string Portal2Tag = "portal2";

    public Transform? p1;
    public Transform? p2;

    private bool missingReported;

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.SceneObject.Tag;
        if (tag != Portal1Tag && tag != Portal2Tag) return;
        var exit = tag == Portal1Tag ? p1 : p2;
        if (exit == null || exit.SceneObject.IsDestroyed)
        {
            if (!missingReported) Log.Error($"The portal '{other.SceneObject.Name}' ({tag}) has no exit set on '{Name}'; it sends nowhere.");
            missingReported = true;
            return;
        }
        Transform.SetPositionAndRotation(exit.Position, exit.Rotation);
    }
}
