using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// A road along a smooth line through <see cref="points"/> (in the piece's frame): slabs of
/// <see cref="step"/> metres laid on the ground (their height the highest ground under each slab, so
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
        Span<Vector3> footprint = stackalloc Vector3[3];
        for (int i = 0; i < stations.Length; i++)
        {
            var c = path.PointAt(stations[i]);
            var side = Vector3.Cross(Vector3.UnitY, path.DirectionAt(stations[i])) * (width / 2);
            footprint[0] = c; footprint[1] = c + side; footprint[2] = c - side;
            centres[i] = new Vector3(c.X, Ground.HighestUnder(footprint, c.Y) + raise, c.Z);
        }
        // A rise of the ground between two stations lifts both, so it stays under the slab; neighbouring
        // slabs share their ends, so the road never steps.
        for (int i = 0; i + 1 < centres.Length; i++)
        {
            Vector3 a = centres[i], b = centres[i + 1];
            var middle = (a + b) / 2;
            var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, b - a)) * (width / 2);
            footprint[0] = middle; footprint[1] = middle + across; footprint[2] = middle - across;
            float mid = Ground.HighestUnder(footprint, a.Y) + raise;
            float lift = MathF.Max(0, mid - (a.Y + b.Y) / 2);
            centres[i].Y = MathF.Max(centres[i].Y, a.Y + lift);
            centres[i + 1].Y = MathF.Max(centres[i + 1].Y, b.Y + lift);
        }
        for (int i = 0; i + 1 < centres.Length; i++)
        {
            Vector3 a = centres[i], b = centres[i + 1];
            var rotation = Along(a, b);
            float length = Vector3.Distance(a, b) + 0.6f;
            var centre = (a + b) / 2 - Vector3.Transform(Vector3.UnitY, rotation) * 0.15f;
            PartAt("Slab" + i, MeshShape.Box, new Vector3(width, 0.3f, length), colour, centre, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            if (dashes && i % 2 == 0)
                PartAt("Dash" + i, MeshShape.Box, new Vector3(0.3f, 0.02f, length * 0.45f), lineColour, centre + up * 0.16f, rotation, PartCollision.None, unlit: true);
            if (kerbs)
            {
                var kerb = i % 2 == 0 ? kerbColour : lineColour;
                PartAt("KerbL" + i, MeshShape.Box, new Vector3(0.8f, 0.12f, length), kerb, centre + up * 0.2f - right * (width / 2 - 0.4f), rotation, PartCollision.None);
                PartAt("KerbR" + i, MeshShape.Box, new Vector3(0.8f, 0.12f, length), kerb, centre + up * 0.2f + right * (width / 2 - 0.4f), rotation, PartCollision.None);
            }
        }
    }

    string? IContentValidated.Validate()
    {
        if (points.Count == 1) return "a road needs at least two points";
        return Positive("width", width) ?? Positive("step", step);
    }
}
