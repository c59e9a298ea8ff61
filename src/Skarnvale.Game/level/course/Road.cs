using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// A road along a smooth line through <see cref="points"/> (in the piece's frame): one surface laid on
/// the ground with a station every <see cref="step"/> metres (each at the highest ground under it, so
/// hills never poke through), a dashed centre line and red-and-white kerbs. The line is kept clear of
/// scattered scenery.
/// </summary>
public sealed class Road : CoursePiece, IContentValidated
{
    public List<Vector3> points = new();
    public float width = 10f;
    public float step = 8f;

    /// <summary>Height of the road's top over the ground.</summary>
    public float raise = 0.2f;

    public bool dashes = true;
    public bool kerbs = true;
    public Colour colour = Hex("#3B3F46");
    public Colour lineColour = Hex("#F2F2F2");
    public Colour kerbColour = Hex("#D63A2F");

    public Road() => snap = false;

    protected override void Build()
    {
        var world = new List<Vector3>(points.Count);
        foreach (var p in points) world.Add(Vector3.Transform(p, Transform.WorldMatrix));
        var path = new CoursePath(world);
        Run?.KeepClear(path, width / 2 + 2f);
        Run?.AddRoad(path);
        if (path.IsEmpty) return;
        var stations = path.Stations(step).ToArray();
        var centres = new Vector3[stations.Length];
        var across = new Vector3[stations.Length];
        Span<Vector3> footprint = stackalloc Vector3[3];
        for (int i = 0; i < stations.Length; i++)
        {
            var c = path.PointAt(stations[i]);
            across[i] = Vector3.Cross(Vector3.UnitY, path.DirectionAt(stations[i]));
            var side = across[i] * (width / 2);
            footprint[0] = c; footprint[1] = c + side; footprint[2] = c - side;
            centres[i] = new Vector3(c.X, Ground.HighestUnder(footprint, c.Y) + raise, c.Z);
        }
        // A rise of the ground between two stations lifts both, so it stays under the road.
        for (int i = 0; i + 1 < centres.Length; i++)
        {
            Vector3 a = centres[i], b = centres[i + 1];
            var middle = (a + b) / 2;
            var side = Vector3.Normalize(across[i] + across[i + 1]) * (width / 2);
            footprint[0] = middle; footprint[1] = middle + side; footprint[2] = middle - side;
            float mid = Ground.HighestUnder(footprint, a.Y) + raise;
            float lift = MathF.Max(0, mid - (a.Y + b.Y) / 2);
            centres[i].Y = MathF.Max(centres[i].Y, a.Y + lift);
            centres[i + 1].Y = MathF.Max(centres[i + 1].Y, b.Y + lift);
        }
        if (centres.Length < 2) return;
        // The ends reach a little past the line, under whatever piece the road leads onto.
        centres[0] -= Vector3.Normalize(Flat(centres[1] - centres[0])) * EndReach;
        centres[^1] += Vector3.Normalize(Flat(centres[^1] - centres[^2])) * EndReach;
        MeshPart("Surface", Surface(centres, across), colour, collides: true);
        if (dashes) MeshPart("Dashes", Dashes(centres), lineColour, collides: false, unlit: true);
        if (kerbs) MeshPart("Kerbs", Kerbs(centres, across), Colour.White, collides: false);
    }

    /// <summary>How far the road runs on past its first and last station, metres.</summary>
    private const float EndReach = 0.3f;

    /// <summary>Depth of the road's sides and ends below its top, metres.</summary>
    private const float Depth = 0.3f;

    /// <summary>
    /// One continuous surface through every station, its sides and ends reaching down: neighbouring
    /// stretches share their corners, so nothing stands proud between them for a wheel or the chassis to catch.
    /// </summary>
    private PieceMesh Surface(Vector3[] centres, Vector3[] across)
    {
        var mesh = new PieceMesh();
        int n = centres.Length;
        var top = new (int left, int right)[n];
        for (int i = 0; i < n; i++)
            top[i] = (mesh.Vertex(centres[i] - across[i] * (width / 2), Colour.White), mesh.Vertex(centres[i] + across[i] * (width / 2), Colour.White));
        for (int i = 0; i + 1 < n; i++) mesh.Quad(top[i].left, top[i].right, top[i + 1].right, top[i + 1].left, Vector3.UnitY);
        var down = new Vector3(0, -Depth, 0);
        foreach (float sign in new[] { -1f, 1f })
        {
            // Corners of their own on the sides, so the top's shading stays flat up to its edge.
            var upper = new int[n];
            var lower = new int[n];
            for (int i = 0; i < n; i++)
            {
                var edge = centres[i] + across[i] * (sign * width / 2);
                upper[i] = mesh.Vertex(edge, Colour.White);
                lower[i] = mesh.Vertex(edge + down, Colour.White);
            }
            for (int i = 0; i + 1 < n; i++) mesh.Quad(upper[i], upper[i + 1], lower[i + 1], lower[i], across[i] * sign);
        }
        foreach (int end in new[] { 0, n - 1 })
        {
            var l = centres[end] - across[end] * (width / 2);
            var r = centres[end] + across[end] * (width / 2);
            var outward = end == 0 ? centres[0] - centres[1] : centres[^1] - centres[^2];
            mesh.Quad(mesh.Vertex(l, Colour.White), mesh.Vertex(r, Colour.White), mesh.Vertex(r + down, Colour.White), mesh.Vertex(l + down, Colour.White), outward);
        }
        return mesh;
    }

    /// <summary>A dash along the centre of every other stretch, just over the surface.</summary>
    private static PieceMesh Dashes(Vector3[] centres)
    {
        var mesh = new PieceMesh();
        for (int i = 0; i + 1 < centres.Length; i += 2)
        {
            Vector3 a = Vector3.Lerp(centres[i], centres[i + 1], 0.275f), b = Vector3.Lerp(centres[i], centres[i + 1], 0.725f);
            var half = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, b - a)) * 0.15f;
            var lift = new Vector3(0, PaintHeight, 0);
            mesh.Quad(mesh.Vertex(a - half + lift, Colour.White), mesh.Vertex(a + half + lift, Colour.White),
                mesh.Vertex(b + half + lift, Colour.White), mesh.Vertex(b - half + lift, Colour.White), Vector3.UnitY);
        }
        return mesh;
    }

    /// <summary>Red-and-white kerbs along both edges, a stretch of each colour in turn.</summary>
    private PieceMesh Kerbs(Vector3[] centres, Vector3[] across)
    {
        var mesh = new PieceMesh();
        var lift = new Vector3(0, KerbHeight, 0);
        foreach (float sign in new[] { -1f, 1f })
            for (int i = 0; i + 1 < centres.Length; i++)
            {
                var colour = i % 2 == 0 ? kerbColour : lineColour;
                Vector3 Corner(int at, float off) => centres[at] + across[at] * (sign * off) + lift;
                mesh.Quad(mesh.Vertex(Corner(i, width / 2), colour), mesh.Vertex(Corner(i, width / 2 - KerbWidth), colour),
                    mesh.Vertex(Corner(i + 1, width / 2 - KerbWidth), colour), mesh.Vertex(Corner(i + 1, width / 2), colour), Vector3.UnitY);
            }
        return mesh;
    }

    private const float PaintHeight = 0.02f, KerbHeight = 0.03f, KerbWidth = 0.8f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    string? IContentValidated.Validate()
    {
        if (points.Count == 1) return "a road needs at least two points";
        return Positive("width", width) ?? Positive("step", step);
    }
}
