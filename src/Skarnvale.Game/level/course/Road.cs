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
        if (stations.Length < 2) return;
        var centres = new Vector3[stations.Length];
        var across = new Vector3[stations.Length];
        var camber = new float[stations.Length];
        for (int i = 0; i < stations.Length; i++)
        {
            var c = path.PointAt(stations[i]);
            across[i] = Vector3.Cross(Vector3.UnitY, path.DirectionAt(stations[i]));
            // The road leans with the ground across it (up to a limit), so both edges lie near the ground.
            float high = Ground.HeightAt(c.X + across[i].X * width / 2, c.Z + across[i].Z * width / 2, c.Y);
            float low = Ground.HeightAt(c.X - across[i].X * width / 2, c.Z - across[i].Z * width / 2, c.Y);
            camber[i] = Math.Clamp((high - low) / width, -MostCamber, MostCamber);
            centres[i] = new Vector3(c.X, Lowest(c, across[i], camber[i]), c.Z);
        }
        // A rise of the ground between two stations lifts both, so it stays under the road.
        for (int i = 0; i + 1 < centres.Length; i++)
        {
            Vector3 a = centres[i], b = centres[i + 1];
            float mid = Lowest((a + b) / 2, Vector3.Normalize(across[i] + across[i + 1]), (camber[i] + camber[i + 1]) / 2);
            float lift = MathF.Max(0, mid - (a.Y + b.Y) / 2);
            centres[i].Y = MathF.Max(centres[i].Y, a.Y + lift);
            centres[i + 1].Y = MathF.Max(centres[i + 1].Y, b.Y + lift);
        }
        // The ends reach a little past the line, under whatever piece the road leads onto.
        centres[0] -= Vector3.Normalize(Flat(centres[1] - centres[0])) * EndReach;
        centres[^1] += Vector3.Normalize(Flat(centres[^1] - centres[^2])) * EndReach;
        var edges = new (Vector3 left, Vector3 right)[centres.Length];
        for (int i = 0; i < centres.Length; i++) edges[i] = (Across(centres[i], across[i], camber[i], -width / 2), Across(centres[i], across[i], camber[i], width / 2));
        MeshPart("Surface", Surface(edges, across), colour, collides: true);
        if (dashes) MeshPart("Dashes", Dashes(centres), lineColour, collides: false, unlit: true);
        if (kerbs) MeshPart("Kerbs", Kerbs(edges), Colour.White, collides: false);
    }

    /// <summary>Steepest lean of the road across, as a slope.</summary>
    private const float MostCamber = 0.06f;

    /// <summary>How far the road runs on past its first and last station, metres.</summary>
    private const float EndReach = 0.3f;

    /// <summary>How far the verges and end aprons reach into the ground, metres.</summary>
    private const float Sink = 0.3f;

    /// <summary>The verges fall at most this steeply (height per metre out) and reach this far out at least, metres.</summary>
    private const float VergeSlope = 0.4f, VergeReach = 1.5f;

    /// <summary>The lowest height of the middle at which the road, leaning by <paramref name="lean"/>, clears the ground across its width by <see cref="raise"/>.</summary>
    private float Lowest(Vector3 centre, Vector3 side, float lean)
    {
        float best = float.NegativeInfinity;
        for (int k = -2; k <= 2; k++)
        {
            float x = k * width / 4;
            best = MathF.Max(best, Ground.HeightAt(centre.X + side.X * x, centre.Z + side.Z * x, centre.Y) - lean * x);
        }
        return best + raise;
    }

    /// <summary>The point <paramref name="x"/> metres to the right of the middle (left when negative), on the leaning surface.</summary>
    private static Vector3 Across(Vector3 centre, Vector3 side, float lean, float x) => centre + side * x + new Vector3(0, lean * x, 0);

    /// <summary>
    /// One continuous surface through every station, with verges falling from its edges and aprons from
    /// its ends into the ground. Neighbouring stretches share their corners, so nothing stands proud
    /// between them for a wheel or the chassis to catch, and a car leaving the road sideways rolls down
    /// the verge instead of meeting a wall.
    /// </summary>
    private PieceMesh Surface((Vector3 left, Vector3 right)[] edges, Vector3[] across)
    {
        var mesh = new PieceMesh();
        int n = edges.Length;
        var top = new (int left, int right)[n];
        for (int i = 0; i < n; i++) top[i] = (mesh.Vertex(edges[i].left, Colour.White), mesh.Vertex(edges[i].right, Colour.White));
        for (int i = 0; i + 1 < n; i++) mesh.Quad(top[i].left, top[i].right, top[i + 1].right, top[i + 1].left, Vector3.UnitY);
        foreach (float sign in new[] { -1f, 1f })
        {
            // Corners of their own on the verges, so the top's shading stays flat up to its edge.
            var upper = new int[n];
            var lower = new int[n];
            for (int i = 0; i < n; i++)
            {
                var edge = sign < 0 ? edges[i].left : edges[i].right;
                var outward = across[i] * sign;
                upper[i] = mesh.Vertex(edge, Verge);
                lower[i] = mesh.Vertex(Foot(edge, outward), Verge);
            }
            for (int i = 0; i + 1 < n; i++) mesh.Quad(upper[i], upper[i + 1], lower[i + 1], lower[i], Vector3.UnitY);
        }
        foreach (int end in new[] { 0, n - 1 })
        {
            var outward = Vector3.Normalize(Flat(end == 0 ? edges[0].left - edges[1].left : edges[^1].left - edges[^2].left));
            var (l, r) = edges[end];
            mesh.Quad(mesh.Vertex(l, Verge), mesh.Vertex(r, Verge), mesh.Vertex(Foot(r, outward), Verge), mesh.Vertex(Foot(l, outward), Verge), Vector3.UnitY);
        }
        return mesh;
    }

    /// <summary>Where a verge from <paramref name="edge"/> going <paramref name="outward"/> meets the ground: out far enough to fall gently, just under the ground there.</summary>
    private Vector3 Foot(Vector3 edge, Vector3 outward)
    {
        var near = edge + outward;
        float drop = edge.Y - Ground.HeightAt(near.X, near.Z, edge.Y);
        var foot = edge + outward * MathF.Max(VergeReach, drop / VergeSlope);
        // Under the lowest ground on the way there too, so a dip before the foot does not bare the verge's edge.
        var half = (edge + foot) / 2;
        float ground = MathF.Min(Ground.HeightAt(foot.X, foot.Z, edge.Y - Sink), Ground.HeightAt(half.X, half.Z, edge.Y - Sink));
        return new Vector3(foot.X, ground - Sink, foot.Z);
    }

    /// <summary>The verges' shade of the road's colour.</summary>
    private static readonly Colour Verge = new(0.8f, 0.8f, 0.8f);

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
    private PieceMesh Kerbs((Vector3 left, Vector3 right)[] edges)
    {
        var mesh = new PieceMesh();
        var lift = new Vector3(0, KerbHeight, 0);
        foreach (float sign in new[] { -1f, 1f })
            for (int i = 0; i + 1 < edges.Length; i++)
            {
                var colour = i % 2 == 0 ? kerbColour : lineColour;
                // A kerb runs from the edge a kerb's width in toward the other edge.
                Vector3 Outer(int at) => (sign < 0 ? edges[at].left : edges[at].right) + lift;
                Vector3 Inner(int at) => Vector3.Lerp(Outer(at), (sign < 0 ? edges[at].right : edges[at].left) + lift, KerbWidth / width);
                mesh.Quad(mesh.Vertex(Outer(i), colour), mesh.Vertex(Inner(i), colour), mesh.Vertex(Inner(i + 1), colour), mesh.Vertex(Outer(i + 1), colour), Vector3.UnitY);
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
