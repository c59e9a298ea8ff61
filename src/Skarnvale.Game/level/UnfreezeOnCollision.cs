using System.Numerics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level;

/// <summary>
/// A loose physical prop: frozen and asleep (costing nothing in the physics step) until the player's
/// vehicle touches it, then free; a reset puts a touched prop back at its spawn pose, frozen again.
/// </summary>
public sealed class UnfreezeOnCollision : Behaviour
{
    public const string PlayerTag = "Player";

    public RigidBody? SelfRigidbody;
    public Renderer? SelfRenderer;
    public Vector3 SpawnPosition;
    public Quaternion SpawnRotation = Quaternion.Identity;

    /// <summary>The manager keeps the prop's object active (near the vehicle).</summary>
    public bool IsActiveNearCamera { get; set; }

    public bool HasTriggered;
    public bool hasInitialised;

    protected override void OnCreate()
    {
        SelfRigidbody = GetComponent<RigidBody>();
        SelfRenderer = GetComponent<Renderer>() ?? GetComponentInChildren<Renderer>(includeInactive: true);
        SpawnPosition = Transform.Position;
        SpawnRotation = Transform.Rotation;
        IsActiveNearCamera = true;
    }

    protected override void OnStart()
    {
        ResetObj(true);
        hasInitialised = true;
    }

    protected override void OnEnable()
    {
        if (hasInitialised) ResetObj(false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (HasTriggered || !IsPlayer(collision)) return;
        if (SelfRigidbody != null)
        {
            SelfRigidbody.Constraints = RigidBodyConstraints.None;
            SelfRigidbody.WakeUp();
        }
        HasTriggered = true;
    }

    /// <summary>The collider's object, or the body it belongs to (the vehicle's child colliders), is tagged "Player".</summary>
    private static bool IsPlayer(Collision collision) =>
        collision.SceneObject.Tag == PlayerTag || collision.RigidBody?.SceneObject.Tag == PlayerTag;

    /// <summary>
    /// Freezes the prop. The first call (<paramref name="InitCall"/>) also gives it one solver pass;
    /// later calls put a touched prop back at its spawn pose and leave an untouched one alone.
    /// </summary>
    public void ResetObj(bool InitCall)
    {
        if (!HasTriggered && !InitCall) return;
        HasTriggered = false;
        if (SelfRigidbody == null) return;
        SelfRigidbody.Constraints = RigidBodyConstraints.FreezeAll;
        if (InitCall)
        {
            SelfRigidbody.SolverIterations = 1;
            SelfRigidbody.SolverVelocityIterations = 1;
        }
        else Transform.SetPositionAndRotation(SpawnPosition, SpawnRotation);
        SelfRigidbody.Sleep();
    }

    public void Hide()
    {
        if (SelfRenderer != null) SelfRenderer.Enabled = false;
    }

    public void Show()
    {
        if (SelfRenderer != null) SelfRenderer.Enabled = true;
    }
}
