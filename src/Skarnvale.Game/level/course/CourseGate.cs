using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level.Course;

/// <summary>A gate's shape: an arch standing on the ground, or a ring in the sky.</summary>
public enum GateKind { Arch, Ring }

/// <summary>
/// A checkpoint gate or the finish gate of a course. An arch stands on the ground (<see cref="width"/> ×
/// <see cref="height"/> opening); a ring hangs where it is placed (<see cref="width"/> is its inner
/// diameter) and faces its object's forward. The course counts a gate when the car passes through its
/// opening in course order; its "Respawn" child is where a respawn puts the car. The next gate to pass
/// glows, passed gates turn green.
/// </summary>
public sealed class CourseGate : CoursePiece, IContentValidated
{
    public GateKind kind = GateKind.Arch;
    public float width = 16f;
    public float height = 9f;
    public bool finish;
    public Colour colour = Hex("#F0F2F5");
    public Colour glowColour = Hex("#FFB020");
    public Colour passedColour = Hex("#3FD46A");
    public Colour waitingColour = Hex("#4A6FA5");

    /// <summary>A ring turns at load to face along the course: halfway between the way in from the gate before and the way out to the gate after.</summary>
    public bool faceCourse = true;

    /// <summary>Slack around the opening for the car's own size, metres.</summary>
    public const float Margin = 1.2f;

    private MeshRenderer? glow;

    /// <summary>Where a respawn at this gate puts the car: on the ground (arch) or at the ring's centre, facing on.</summary>
    public SceneObject Respawn { get; private set; } = null!;

    /// <summary>The middle of the opening, where a pilot aims.</summary>
    public Vector3 Centre => kind == GateKind.Ring ? Transform.Position : Transform.Position + Transform.Up * (height / 2);

    public Vector3 Forward => Transform.Forward;

    protected override void OnCreate()
    {
        if (kind == GateKind.Ring) snap = false;
        base.OnCreate();
    }

    protected override void Build()
    {
        if (kind == GateKind.Ring) BuildRing();
        else BuildArch();
        Respawn = new SceneObject("Respawn");
        Respawn.Transform.LocalPosition = kind == GateKind.Ring ? Transform.Position : Transform.Position + Transform.Up * 1.2f;
        Respawn.Transform.LocalRotation = Transform.Rotation;
        Engine.Add(Respawn, SceneObject);
        SetState(GateState.Waiting);
        Run?.KeepClear(new CoursePath(new[] { Transform.Position - Forward * 12, Transform.Position + Forward * 12 }, smooth: false), width / 2 + 3f);
        Run?.AddGate(this);
    }

    private void BuildArch()
    {
        const float post = 1.4f;
        float half = width / 2 + post / 2;
        // The posts reach 3 m into the ground so an arch on a slope never floats.
        MakePart("PostL", MeshShape.Box, new Vector3(post, height + 3f, post), colour, new Vector3(-half, (height - 3f) / 2, 0), Quaternion.Identity, layer: SceneryLayer);
        MakePart("PostR", MeshShape.Box, new Vector3(post, height + 3f, post), colour, new Vector3(half, (height - 3f) / 2, 0), Quaternion.Identity, layer: SceneryLayer);
        MakePart("Banner", MeshShape.Box, new Vector3(width + 2 * post, 1.8f, 0.6f), colour, new Vector3(0, height + 0.9f, 0), Quaternion.Identity, layer: SceneryLayer);
        if (finish)
            for (int i = 0; i < 10; i++)
                for (int row = 0; row < 2; row++)
                    MakePart($"Check{row}_{i}", MeshShape.Box, new Vector3((width + 2 * post) / 10, 0.9f, 0.7f), (i + row) % 2 == 0 ? Hex("#111111") : Hex("#FFFFFF"),
                        new Vector3(-(width + 2 * post) / 2 + (i + 0.5f) * (width + 2 * post) / 10, height + 0.45f + row * 0.9f, 0), Quaternion.Identity, PartCollision.None, SceneryLayer);
        glow = Moving(MakePart("Glow", MeshShape.Box, new Vector3(width, 0.25f, 0.3f), glowColour, new Vector3(0, height - 0.2f, -0.4f), Quaternion.Identity, PartCollision.None, SceneryLayer, unlit: true));
    }

    private void BuildRing()
    {
        float outer = width + 2.4f;
        if (finish)
            for (int i = 0; i < 12; i++)
            {
                float a = MathF.Tau * i / 12;
                MakePart("Check" + i, MeshShape.Box, new Vector3(1.6f, 1.6f, 1.6f), i % 2 == 0 ? Hex("#111111") : Hex("#FFFFFF"),
                    new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * (outer / 2 + 0.6f), Quaternion.Identity, PartCollision.None, SceneryLayer);
            }
        // Solid only for the chase camera's view line (the car and the world ignore its layer), so the camera keeps out of the ring.
        glow = Moving(MakePart("Glow", MeshShape.Ring, new Vector3(outer, outer, 1.2f), glowColour, Vector3.Zero, Quaternion.Identity, PartCollision.Mesh, VehicleLayers.CameraBlock, segments: 24));
    }

    /// <summary>Gates change colour as the run goes on, so their glowing part is not merged with the standing scenery.</summary>
    private static MeshRenderer Moving(SceneObject part)
    {
        part.IsStatic = false;
        return part.GetComponent<MeshRenderer>()!;
    }

    internal void SetState(GateState state)
    {
        if (glow == null) return;
        glow.colour = state switch { GateState.Next => glowColour, GateState.Passed => passedColour, _ => waitingColour };
        glow.unlit = state == GateState.Next;
    }

    /// <summary>Turns a ring (about its centre) to face between the way in and the way out; arches keep the road's direction.</summary>
    internal void FaceAlong(Vector3 from, Vector3? to)
    {
        if (kind != GateKind.Ring || !faceCourse) return;
        var incoming = Flat(Transform.Position - from);
        var outgoing = to is { } next ? Flat(next - Transform.Position) : incoming;
        var direction = Normalised(incoming) + Normalised(outgoing);
        if (direction.LengthSquared() < 1e-4f) return;
        Transform.Rotation = Yaw(CoursePath.YawOf(direction));
        Respawn.Transform.Rotation = Transform.Rotation;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static Vector3 Normalised(Vector3 v) => v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.Zero;

    /// <summary>Whether a move from one point to another went through the opening, in either direction.</summary>
    public bool Crossed(Vector3 from, Vector3 to)
    {
        var normal = Forward;
        var origin = Transform.Position;
        float d0 = Vector3.Dot(from - origin, normal), d1 = Vector3.Dot(to - origin, normal);
        if (d0 == 0 && d1 == 0 || MathF.Sign(d0) == MathF.Sign(d1) && d0 != 0 && d1 != 0) return false;
        var hit = from + (to - from) * (d0 / (d0 - d1));
        var offset = hit - origin;
        float across = Vector3.Dot(offset, Transform.Right), up = Vector3.Dot(offset, Transform.Up);
        return kind == GateKind.Ring
            ? across * across + up * up <= MathF.Pow(width / 2 + Margin, 2)
            : MathF.Abs(across) <= width / 2 + Margin && up >= -2f && up <= height + Margin;
    }

    string? IContentValidated.Validate() => Positive("width", width) ?? Positive("height", height);
}

internal enum GateState { Waiting, Next, Passed }
