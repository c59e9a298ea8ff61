using System.Collections.Concurrent;
using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Rendering;

/// <summary>
/// Draws a generated mesh (or one set from code) with a material. Content describes the mesh:
/// <code>
/// - type: MeshRenderer
///   shape: Terrain          # Box, Cylinder, Sphere, Plane, Ramp, Ring, Wing, Terrain, Water
///   size: [400, 30, 400]    # full extents in metres; a terrain's y is its peak height
///   segments: 128           # detail; 0 for the shape's default
///   terrain: { seed: 4, featureSize: 70, flatRadius: 30 }
///   colour: "#FFFFFF"
///   texture: grass          # content/textures/grass.png
///   tiling: [40, 40]        # texture repeats across the mesh
/// </code>
/// Identical descriptions share one mesh.
/// </summary>
public sealed class MeshRenderer : Renderer, IContentValidated
{
    public MeshShape shape = MeshShape.Box;
    public Vector3 size = Vector3.One;
    public int segments;
    public Vector2 tiling = Vector2.One;

    /// <summary>Tip chord as a share of the root chord, for wings.</summary>
    public float taper = 0.5f;

    public TerrainSettings terrain = new();
    public Colour colour = Colour.White;
    public Texture? texture;
    public bool unlit;

    /// <summary>Drawn from inside: the faces turned away from the outside show (a sky dome round its camera). Not for static objects, whose merged batches ignore it.</summary>
    public bool insideOut;

    private Mesh? custom;
    private Mesh? generated;
    private HeightField? heightField;
    private MeshKey generatedKey;

    /// <summary>The mesh drawn: one set from code, or the one the description generates.</summary>
    public Mesh Mesh
    {
        get
        {
            if (custom != null) return custom;
            var key = Key;
            if (generated == null || !key.Equals(generatedKey))
            {
                (generated, heightField) = MeshCache.Get(key);
                generatedKey = key;
            }
            return generated;
        }
        set => custom = value;
    }

    /// <summary>The heights of a terrain (local coordinates, before the object's scale); null for other shapes.</summary>
    public HeightField? HeightField
    {
        get
        {
            if (custom != null || shape != MeshShape.Terrain) return null;
            _ = Mesh;
            return heightField;
        }
    }

    public Material Material => new(colour, texture, unlit);

    /// <summary>Kept until the object or its mesh changes: most scenery never moves, and every camera asks each frame.</summary>
    public override Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            int version = Transform.Version;
            if (!ReferenceEquals(mesh, boundsMesh) || version != boundsVersion)
            {
                worldBounds = mesh.Bounds.Transformed(Transform.WorldMatrix);
                boundsMesh = mesh;
                boundsVersion = version;
            }
            return worldBounds;
        }
    }

    private Bounds worldBounds;
    private Mesh? boundsMesh;
    private int boundsVersion;

    private MeshKey Key => new(shape, size, segments, tiling, shape == MeshShape.Wing ? taper : 0, shape == MeshShape.Terrain ? terrain : null);

    string? IContentValidated.Validate()
    {
        if (!MathEx.IsFinite(size) || size.X < 0 || size.Y < 0 || size.Z < 0) return $"size must be finite and not negative, not {size}";
        if (segments is < 0 or > 254) return $"segments must be 0 (the default) to 254, not {segments}";
        if (!float.IsFinite(tiling.X) || !float.IsFinite(tiling.Y)) return "tiling must be finite";
        if (!float.IsFinite(taper) || taper is <= 0 or > 1) return $"taper must be above 0 and at most 1, not {taper}";
        if (shape == MeshShape.Terrain && (size.X <= 0 || size.Z <= 0)) return "a terrain needs a size above 0 in x and z";
        return shape == MeshShape.Terrain ? terrain.Problem() : null;
    }
}

/// <summary>What a generated mesh depends on; equal keys share one mesh.</summary>
internal readonly record struct MeshKey(MeshShape Shape, Vector3 Size, int Segments, Vector2 Tiling, float Taper, TerrainSettings? Terrain);

/// <summary>
/// Generated meshes by description, shared by every renderer in the process. Each is made once, on
/// whichever thread asks first (a scene warm-up's or the main thread); making one holds up only those
/// asking for the same one.
/// </summary>
internal static class MeshCache
{
    private static readonly ConcurrentDictionary<MeshKey, Lazy<(Mesh, HeightField?)>> Meshes = new();

    // A terrain's heights do not depend on its colours: a level's ground recoloured by its setting keeps them.
    private static readonly ConcurrentDictionary<HeightKey, Lazy<HeightField>> Heights = new();

    public static (Mesh mesh, HeightField? field) Get(MeshKey key) => Once(Meshes, key, static k => Make(k));

    private static TValue Once<TKey, TValue>(ConcurrentDictionary<TKey, Lazy<TValue>> cache, TKey key, Func<TKey, TValue> make) where TKey : notnull
    {
        var entry = cache.GetOrAdd(key, k => new Lazy<TValue>(() => make(k)));
        try { return entry.Value; }
        catch
        {
            // A failed make is not kept: the next ask tries again.
            cache.TryRemove(KeyValuePair.Create(key, entry));
            throw;
        }
    }

    private static (Mesh, HeightField?) Make(MeshKey k)
    {
        int Segments(int fallback) => k.Segments > 0 ? k.Segments : fallback;
        switch (k.Shape)
        {
            case MeshShape.Box: return (MeshFactory.Box(k.Size, k.Tiling), null);
            case MeshShape.Cylinder: return (MeshFactory.Cylinder(k.Size, Segments(24), k.Tiling), null);
            case MeshShape.Sphere: return (MeshFactory.Sphere(k.Size, Segments(24), k.Tiling), null);
            case MeshShape.Plane: return (MeshFactory.Plane(new Vector2(k.Size.X, k.Size.Z), Segments(1), k.Tiling), null);
            case MeshShape.Water: return (MeshFactory.Water(new Vector2(k.Size.X, k.Size.Z), Segments(32), k.Tiling), null);
            case MeshShape.Ramp: return (MeshFactory.Ramp(k.Size, k.Tiling), null);
            case MeshShape.Ring: return (MeshFactory.Ring(k.Size, Segments(32), k.Tiling), null);
            case MeshShape.Wing: return (MeshFactory.Wing(k.Size, Segments(12), k.Taper, k.Tiling), null);
            default:
                var settings = k.Terrain ?? new TerrainSettings();
                var field = Once(Heights, HeightKey.Of(settings, Segments(96), k.Size), static h => h.Generate());
                return (MeshFactory.Terrain(field, settings, k.Tiling), field);
        }
    }
}

/// <summary>What a terrain's heights depend on: its shape settings, grid and size, not its colours.</summary>
internal readonly record struct HeightKey(TerrainSettings Shape, int Resolution, Vector3 Size)
{
    public static HeightKey Of(TerrainSettings settings, int resolution, Vector3 size) => new(settings.Shape, resolution, size);

    public HeightField Generate() => HeightField.Generate(Shape, Resolution, Size.X, Size.Y, Size.Z);
}
