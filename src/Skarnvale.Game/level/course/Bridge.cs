using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// A bridge from the piece's position along its forward for <see cref="length"/> metres: a deck
/// <see cref="height"/> above the piece's base with railings, pillars down to the ground (or the lake
/// bed) every 15 m, and, when <see cref="rampLength"/> is above 0, ramps up to the deck at both ends.
/// The railings stand outside the <see cref="width"/>, so all of it can be driven; with ramps they run
/// down the ramps' sides, rising out of the ground, so a car never meets a railing's end.
/// </summary>
public sealed class Bridge : CoursePiece, IContentValidated
{
    public float length = 60f;
    public float width = 10f;
    public float height = 0.4f;
    public float rampLength;
    public Colour colour = Hex("#A4683A");
    public Colour railColour = Hex("#E8E2D0");
    public Colour pillarColour = Hex("#8C8C8C");

    private const float RailThickness = 0.4f, RailHeight = 1.1f, DeckThickness = 0.6f;

    protected override void Build()
    {
        float start = rampLength, deck = length;
        // With ramps the deck is sunk as they are, so their tops meet it flush: a lip there stops a car dead.
        float top = rampLength > 0 ? height - Ramp.Sink : height;
        var ends = new[] { Vector3.Transform(Vector3.Zero, Transform.WorldMatrix), Vector3.Transform(new Vector3(0, height, length + 2 * rampLength), Transform.WorldMatrix) };
        Run?.AddRoad(new CoursePath(ends, smooth: false));
        if (rampLength > 0) Ramp.Wedge(this, "RampIn", width, height, rampLength, 0f, colour, rising: true);
        MakePart("Deck", MeshShape.Box, new Vector3(width, DeckThickness, deck), colour, new Vector3(0, top - DeckThickness / 2, start + deck / 2), Quaternion.Identity);
        if (rampLength > 0) Ramp.Wedge(this, "RampOut", width, height, rampLength, start + deck, colour, rising: false);
        foreach (float sign in new[] { -1f, 1f })
            Railing(sign, start, deck, top);
        for (float z = start + 7.5f; z < start + deck; z += 15f)
        {
            var under = Vector3.Transform(new Vector3(0, top - DeckThickness, z), Transform.WorldMatrix);
            float bottom = MathF.Min(Ground.HeightAt(under.X, under.Z, under.Y - 10f), under.Y) - 6f;
            float tall = under.Y - bottom;
            if (tall <= 0.5f) continue;
            MakePart("Pillar" + (int)z, MeshShape.Box, new Vector3(width * 0.6f, tall, 1.6f), pillarColour, new Vector3(0, top - DeckThickness - tall / 2, z), Quaternion.Identity, layer: SceneryLayer);
        }
    }

    /// <summary>
    /// One side's railing, just outside the deck (<paramref name="sign"/> −1 left, 1 right): along the deck
    /// it also covers the deck's side; with ramps it goes on down their sides as wedges. Then one mesh
    /// collides for all of it, its faces meeting edge to edge: with a box on the deck and a wedge on each
    /// ramp, a car sliding along the railing caught the box's end where the two met.
    /// </summary>
    private void Railing(float sign, float start, float deck, float top)
    {
        string side = sign < 0 ? "L" : "R";
        float across = sign * (width / 2 + RailThickness / 2);
        bool ramps = rampLength > 0;
        var beam = MakePart("Rail" + side, MeshShape.Box, new Vector3(RailThickness, RailHeight + DeckThickness, deck), railColour,
            new Vector3(across, top + (RailHeight - DeckThickness) / 2, start + deck / 2), Quaternion.Identity,
            ramps ? PartCollision.None : PartCollision.Box, SceneryLayer);
        if (!ramps) return;
        Ramp.Wedge(this, "RailIn" + side, RailThickness, height + RailHeight, rampLength, 0f, railColour, rising: true, across, SceneryLayer, PartCollision.None);
        Ramp.Wedge(this, "RailOut" + side, RailThickness, height + RailHeight, rampLength, start + deck, railColour, rising: false, across, SceneryLayer, PartCollision.None);

        // The railing's side outline (along, up), in the beam's frame: the ramps' feet, the deck's ends at its
        // underside and at the railing's top.
        var centre = new Vector2(start + deck / 2, top + (RailHeight - DeckThickness) / 2);
        float foot = -Ramp.Sink, under = top - DeckThickness, over = top + RailHeight, end = start + deck + rampLength;
        Vector2[] outline =
        [
            new(0, foot), new(start, foot), new(start, under), new(start, over),
            new(start + deck, over), new(start + deck, under), new(start + deck, foot), new(end, foot),
        ];
        // In these orders a side's triangles look toward −x, the top's look up when the outer side is at +x.
        int[] sideFace = [0, 1, 2, 0, 2, 3, 2, 5, 4, 2, 4, 3, 4, 5, 7, 5, 6, 7];
        int[] topLine = [0, 3, 4, 7];
        bool right = sign > 0;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        // Vertices 0..7 the inner side's outline, 8..15 the outer side's.
        foreach (float x in new[] { -sign * RailThickness / 2, sign * RailThickness / 2 })
            foreach (var p in outline) vertices.Add(new Vector3(x, p.Y - centre.Y, p.X - centre.X));
        int n = outline.Length;
        // The inner side looks toward the road (−x on the right), the outer side away from it.
        for (int t = 0; t < sideFace.Length; t += 3)
        {
            AddTriangle(indices, sideFace[t], sideFace[t + 1], sideFace[t + 2], flip: !right);
            AddTriangle(indices, n + sideFace[t], n + sideFace[t + 1], n + sideFace[t + 2], flip: right);
        }
        for (int k = 0; k + 1 < topLine.Length; k++)
        {
            int a = topLine[k], b = topLine[k + 1];
            AddTriangle(indices, a, b, n + b, flip: !right);
            AddTriangle(indices, a, n + b, n + a, flip: !right);
        }
        var collider = new MeshCollider();
        collider.SetTriangles(vertices, indices);
        beam.AddComponent(collider);
    }

    private static void AddTriangle(List<int> indices, int a, int b, int c, bool flip)
    {
        indices.Add(a);
        indices.AddRange(flip ? [c, b] : [b, c]);
    }

    string? IContentValidated.Validate()
    {
        if (!float.IsFinite(rampLength) || rampLength < 0) return $"rampLength must be 0 (no ramps) or above, not {rampLength}";
        return Positive("length", length) ?? Positive("width", width) ?? Positive("height", height);
    }
}
