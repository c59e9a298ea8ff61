using System.Numerics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level;

/// <summary>On the player vehicle: remembers where it started and puts it back there, at rest.</summary>
public sealed class CarPositionResetter : Behaviour
{
    public static CarPositionResetter? Instance;

    public Vector3 StoredCarSpawnPosition { get; private set; }
    public Quaternion StoredCarSpawnRotation { get; private set; } = Quaternion.Identity;

    protected override void OnCreate()
    {
        // The newest vehicle is the one in play (a new level's, or the garage's latest).
        Instance = this;
        StoredCarSpawnPosition = Transform.Position;
        StoredCarSpawnRotation = Transform.Rotation;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ResetPosition()
    {
        Transform.SetPositionAndRotation(StoredCarSpawnPosition, StoredCarSpawnRotation);
        if (GetComponent<RigidBody>() is not { } body) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    internal static void ResetStatics() => Instance = null;
}
