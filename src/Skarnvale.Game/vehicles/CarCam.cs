using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The car's camera rig: it starts as a child of the car, detaches at its first frame, follows the
/// car's position and turns toward the direction of travel (the heading when nearly still). With
/// <see cref="keepClear"/> set, the camera is pulled in along its line to the car when the ground,
/// a ring or scenery stands in that line; <see cref="slopeFollow"/> below 1 eases how far the view
/// tips with the car's climb or descent.
/// </summary>
public sealed class CarCam : Behaviour
{
    public Transform? rootNode;
    public Transform? carCam;
    public Transform? car;
    public RigidBody? carPhysics;
    public float rotationThreshold = 1f;
    public float cameraStickiness = 10f;
    public float cameraRotationSpeed = 5f;

    /// <summary>Share of the travel's vertical slope the view follows; 1 follows it fully.</summary>
    public float slopeFollow = 1f;

    /// <summary>Pull the camera in front of whatever stands between it and the car.</summary>
    public bool keepClear;

    /// <summary>Distance kept from what it pulls in front of, and the nearest it comes to the car.</summary>
    public float clearance = 0.4f;
    public float nearest = 0.3f;

    /// <summary>Height above the car's origin the camera's line starts from (its roof).</summary>
    public float pivotHeight = 1.3f;

    private Vector3 cameraOffset;
    private bool hasOffset;

    protected override void OnCreate()
    {
        // The rig's own camera when the scene names it; otherwise the main camera.
        carCam ??= Engine.FindWithTag("MainCamera")?.Transform;
        rootNode = Transform;
        car = Transform.Parent;
        carPhysics = car?.SceneObject.GetComponent<RigidBody>();
        if (carCam != null && carCam.Parent == Transform)
        {
            cameraOffset = carCam.LocalPosition;
            hasOffset = true;
        }
    }

    protected override void OnStart()
    {
        Transform.SetParent(null, keepWorld: true);
    }

    protected override void OnFixedUpdate()
    {
        if (car == null || car.SceneObject.IsDestroyed || rootNode == null) return;
        float dt = Clock.FixedDeltaTime;
        rootNode.Position = Vector3.Lerp(rootNode.Position, car.Position, MathEx.Clamp01(cameraStickiness * dt));
        Vector3 velocity = carPhysics?.Velocity ?? Vector3.Zero;
        Vector3 look = velocity.Length() < rotationThreshold ? car.Forward : Vector3.Normalize(velocity);
        if (slopeFollow < 1f && new Vector2(look.X, look.Z).LengthSquared() > 1e-4f)
            look = Vector3.Normalize(new Vector3(look.X, look.Y * Math.Max(0f, slopeFollow), look.Z));
        rootNode.Rotation = Quaternion.Slerp(rootNode.Rotation, MathEx.LookRotation(look, Vector3.UnitY), MathEx.Clamp01(cameraRotationSpeed * dt));
    }

    /// <summary>Once a frame, after the steps: the rays see the world as the frame shows it.</summary>
    protected override void OnLateUpdate()
    {
        if (keepClear && hasOffset && carCam != null && car != null && !car.SceneObject.IsDestroyed && rootNode != null) KeepClear(carCam);
    }

    /// <summary>
    /// Casts from the car's roof toward where the camera belongs, along the centre and the four edges
    /// of a box the size of the camera's near view, and places the camera short of the nearest hit.
    /// </summary>
    private void KeepClear(Transform camera)
    {
        Vector3 pivot = car!.Position + Vector3.UnitY * pivotHeight;
        Vector3 wanted = rootNode!.Position + Vector3.Transform(cameraOffset, rootNode.Rotation);
        Vector3 line = wanted - pivot;
        float full = line.Length();
        if (full < 1e-3f) return;
        Vector3 direction = line / full;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rootNode.Rotation) * 0.35f;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rootNode.Rotation) * 0.25f;
        float free = full;
        Span<Vector3> edges = stackalloc Vector3[] { Vector3.Zero, right, -right, up, -up };
        if (AnythingAlong(pivot, direction * (full + clearance), edges))
            foreach (var edge in edges)
                if (FirstHitPastCar(pivot + edge, direction, full + clearance) is { } distance)
                    free = MathF.Min(free, distance - clearance);
        camera.Position = pivot + direction * Math.Clamp(free, Math.Min(nearest, full), full);
    }

    /// <summary>
    /// Whether anything the camera keeps in front of, bar the car's own body, stands in the box round
    /// the rays (with a millimetre to spare): on an open road one look at the box spares the five rays.
    /// </summary>
    private bool AnythingAlong(Vector3 pivot, Vector3 line, ReadOnlySpan<Vector3> edges)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var edge in edges)
        {
            Vector3 start = pivot + edge;
            min = Vector3.Min(min, Vector3.Min(start, start + line));
            max = Vector3.Max(max, Vector3.Max(start, start + line));
        }
        Vector3 spare = new(1e-3f);
        return Physics.MayHitInBox(Engine, min - spare, max + spare, VehicleLayers.CameraMask, TriggerQuery.Ignore, carPhysics);
    }

    /// <summary>Distance to the first collider along the ray that is not part of the car itself.</summary>
    private float? FirstHitPastCar(Vector3 origin, Vector3 direction, float length)
    {
        float travelled = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.Raycast(Engine, origin + direction * travelled, direction, length - travelled, VehicleLayers.CameraMask, out var hit, TriggerQuery.Ignore))
                return null;
            if (hit.Collider == null || !hit.Collider.Transform.IsChildOf(car!)) return travelled + hit.Distance;
            travelled += hit.Distance + 0.01f;
        }
        return null;
    }
}
