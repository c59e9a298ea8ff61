using System.Numerics;
using Skarnvale.Runtime.Frame;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// Queries against the physics of the running engine (<see cref="Engine.Current"/> unless one is
/// given). Layer masks have bit n set for layer n; rays never hit a collider they start inside.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = ~0;

    /// <summary>Gravity of the running engine's physics, in m/s².</summary>
    public static Vector3 Gravity
    {
        get => Current().Gravity;
        set => Current().Gravity = value;
    }

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/> metres.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Collide) =>
        Current().Raycast(origin, direction, maxDistance, layerMask, triggers, null, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Collide) =>
        Current().Raycast(origin, direction, maxDistance, layerMask, triggers, null, out _);

    /// <summary>The same query against a given engine's physics.</summary>
    public static bool Raycast(Engine engine, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        TriggerQuery triggers = TriggerQuery.Collide) =>
        PhysicsWorld.Of(engine).Raycast(origin, direction, maxDistance, layerMask, triggers, null, out hit);

    /// <summary>
    /// Whether a ray inside a box could meet a collider of the layers, other than those of
    /// <paramref name="ignore"/>: false only when nothing has bounds reaching into the box (height
    /// fields count by their highest point under it). A cheap, cautious test before casting several
    /// rays through one region; true promises no hit.
    /// </summary>
    public static bool MayHitInBox(Engine engine, Vector3 min, Vector3 max, int layerMask, TriggerQuery triggers = TriggerQuery.Collide,
        RigidBody? ignore = null) =>
        PhysicsWorld.Of(engine).MayHitIn(min, max, layerMask, triggers, ignore?.Jitter);

    private static PhysicsWorld Current() =>
        PhysicsWorld.Of(Engine.Current ?? throw new InvalidOperationException("Physics queries need a running engine."));
}
