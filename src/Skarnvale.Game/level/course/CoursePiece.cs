using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level.Course;

/// <summary>How a generated part collides.</summary>
public enum PartCollision { None, Box, Mesh }

/// <summary>
/// A named piece of a course (road, ramp, gap, tunnel, bridge, gate, placements, scatter): it reads its
/// fields and builds its parts once, when its object is created with the level, the same way every
/// time. Its object stands where the level places it; with <see cref="snap"/> it first drops onto the
/// ground. Parts are static, so the window draws them merged per colour.
/// </summary>
public abstract class CoursePiece : Behaviour
{
    public const int GroundLayer = 9;
    public const int SceneryLayer = 13;

    /// <summary>Put the piece's base on the ground before building (its own height is then ignored).</summary>
    public bool snap = true;

    private GroundProbe? ground;

    /// <summary>The ground under the level, measured once per piece.</summary>
    protected GroundProbe Ground => ground ??= new GroundProbe(Engine);

    /// <summary>The course this piece belongs to (its nearest parent with a <see cref="CourseRun"/>), if any.</summary>
    protected CourseRun? Run => SceneObject.GetComponentInParent<CourseRun>();

    protected override void OnCreate()
    {
        if (snap)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, Ground.HeightAt(p.X, p.Z, p.Y), p.Z);
        }
        Build();
    }

    /// <summary>Makes the piece's parts; called once.</summary>
    protected abstract void Build();

    /// <summary>A part at a position and rotation in the piece's own frame.</summary>
    protected internal SceneObject MakePart(string name, MeshShape shape, Vector3 size, Colour colour, Vector3 localPosition, Quaternion localRotation,
        PartCollision collision = PartCollision.Box, int layer = GroundLayer, bool unlit = false, int segments = 0) =>
        PartAt(name, shape, size, colour, Vector3.Transform(localPosition, Transform.WorldMatrix), Transform.Rotation * localRotation, collision, layer, unlit, segments);

    /// <summary>A part at a world position and rotation, kept under the piece.</summary>
    protected SceneObject PartAt(string name, MeshShape shape, Vector3 size, Colour colour, Vector3 worldPosition, Quaternion worldRotation,
        PartCollision collision = PartCollision.Box, int layer = GroundLayer, bool unlit = false, int segments = 0)
    {
        var part = new SceneObject(name) { IsStatic = true, Layer = layer };
        part.Transform.LocalPosition = worldPosition;
        part.Transform.LocalRotation = worldRotation;
        return Join(part, new MeshRenderer { shape = shape, size = size, colour = colour, unlit = unlit, segments = segments }, collision, size);
    }

    /// <summary>A part drawing triangles made in world space; with <paramref name="collides"/> it collides as drawn.</summary>
    internal SceneObject MeshPart(string name, PieceMesh mesh, Colour colour, bool collides, bool unlit = false) =>
        Join(new SceneObject(name) { IsStatic = true, Layer = GroundLayer }, new MeshRenderer { colour = colour, unlit = unlit, Mesh = mesh.Build() },
            collides ? PartCollision.Mesh : PartCollision.None, Vector3.One);

    private SceneObject Join(SceneObject part, MeshRenderer renderer, PartCollision collision, Vector3 size)
    {
        part.AddComponent(renderer);
        if (collision == PartCollision.Box) part.AddComponent(new BoxCollider { Size = size });
        else if (collision == PartCollision.Mesh) part.AddComponent(new MeshCollider { Shape = ColliderMesh.Renderer });
        Engine.Add(part, SceneObject);
        return part;
    }

    /// <summary>A copy of a template under the piece, posed in the world before it joins, so its colliders are built at their final size.</summary>
    protected SceneObject Place(Template template, Vector3 worldPosition, Quaternion worldRotation, Vector3? scale = null)
    {
        var copy = template.Build(Engine);
        copy.Transform.LocalPosition = worldPosition;
        copy.Transform.LocalRotation = worldRotation;
        if (scale is { } s) copy.Transform.LocalScale *= s;
        Engine.Add(copy, SceneObject);
        return copy;
    }

    /// <summary>A rotation about y, in degrees.</summary>
    protected static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>Turns "a direction in the ground plane and a slope" into a rotation whose forward runs along them.</summary>
    protected static Quaternion Along(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = MathF.Atan2(d.X, d.Z), pitch = -MathF.Atan2(d.Y, flat);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    protected static string? Positive(string field, float value) =>
        float.IsFinite(value) && value > 0 ? null : $"{field} must be above 0, not {value}";

    protected static Colour Hex(string hex) => Colour.TryParseHex(hex, out var c) ? c : Colour.White;
}
