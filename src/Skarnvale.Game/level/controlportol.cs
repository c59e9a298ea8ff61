/*
 * Each frame measures from the car to two places and switches each place's portal independently,
 * so both can be open at once.
 */
using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>Opens each portal only while the vehicle is within <see cref="distact"/> of its place.</summary>
public sealed class controlportol : Behaviour
{
    public Transform? car;
    public Transform? pp1;
    public Transform? pp2;
    public SceneObject? p1;
    public SceneObject? p2;

    /// <summary>Activation distance, metres.</summary>
    public float distact;

    public float dist1;
    public float dist2;

    protected override void OnUpdate()
    {
        // Without a car, both portals keep their current state.
        if (car == null) return;
        var at = car.Position;
        if (pp1 != null) dist1 = Vector3.Distance(at, pp1.Position);
        if (pp2 != null) dist2 = Vector3.Distance(at, pp2.Position);
        // A missing place closes its portal, whatever distance was last stored; the limit itself
        // counts as inside.
        Show(p1, pp1 != null && dist1 <= distact);
        Show(p2, pp2 != null && dist2 <= distact);
    }

    private static void Show(SceneObject? portal, bool open)
    {
        // Calls SetActive only when the state changes.
        if (portal != null && portal.ActiveSelf != open) portal.SetActive(open);
    }
}
