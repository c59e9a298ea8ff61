using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Interface;

/// <summary>What tapping the 3D world needs of the view: the ray under a window point and an object's world bounds.</summary>
internal interface IPickSource
{
    /// <summary>The ray from the camera through a window point (y up); false when nothing is viewed.</summary>
    bool TryGetRay(Vector2 windowPoint, out Vector3 origin, out Vector3 direction);

    /// <summary>The axis-aligned world box an object is drawn in; false when it draws nothing.</summary>
    bool TryGetBounds(SceneObject obj, out Vector3 min, out Vector3 max);
}

/// <summary>
/// Finds the nearest object under a window point that a tap means something to: an active object
/// with a behaviour that overrides the tapped hook. Runs only when a finger goes down or up.
/// </summary>
internal sealed class WorldPicker
{
    private readonly Engine engine;
    private SceneObject? best;
    private float bestDistance;

    public WorldPicker(Engine engine) => this.engine = engine;

    public IPickSource? Source { get; set; }

    public SceneObject? Pick(Vector2 windowPoint)
    {
        if (Source == null || !Source.TryGetRay(windowPoint, out var origin, out var direction)) return null;
        if (direction.LengthSquared() < 1e-12f) return null;
        direction = Vector3.Normalize(direction);
        best = null;
        bestDistance = float.PositiveInfinity;
        foreach (var root in engine.Scenes.AllRoots()) Visit(root, origin, direction);
        var found = best;
        best = null;
        return found;
    }

    private void Visit(SceneObject obj, Vector3 origin, Vector3 direction)
    {
        if (!obj.ActiveInHierarchy) return;
        if (IsTappable(obj) && Source!.TryGetBounds(obj, out var min, out var max)
            && RayHitsBox(origin, direction, min, max, out float distance) && distance < bestDistance)
        {
            best = obj;
            bestDistance = distance;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, origin, direction);
    }

    public static bool IsTappable(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.Hooks.HasFlag(HookFlags.Tapped) && b.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Slab test: the distance along the ray to where it enters the box (0 when it starts inside).</summary>
    public static bool RayHitsBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float distance)
    {
        float near = 0f, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) { distance = 0; return false; }
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) { distance = 0; return false; }
        }
        distance = near;
        return true;
    }
}
