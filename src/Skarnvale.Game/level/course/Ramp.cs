using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level.Course;

/// <summary>A ramp that starts at its object's position and rises along its forward to <see cref="height"/> over <see cref="length"/> metres.</summary>
public sealed class Ramp : CoursePiece, IContentValidated
{
    public float width = 10f;
    public float height = 3f;
    public float length = 12f;
    public Colour colour = Hex("#C9742E");

    protected override void Build() => Wedge(this, "Ramp", width, height, length, 0f, colour, rising: true);

    /// <summary>How far a wedge is sunk, so its foot meets the ground, metres.</summary>
    internal const float Sink = 0.05f;

    /// <summary>
    /// A wedge from <paramref name="at"/> metres along the piece's forward (and <paramref name="across"/> metres to its right),
    /// rising or falling over its length; sunk by <see cref="Sink"/>.
    /// </summary>
    internal static void Wedge(CoursePiece piece, string name, float width, float height, float length, float at, Colour colour, bool rising,
        float across = 0f, int layer = GroundLayer, PartCollision collision = PartCollision.Mesh) =>
        piece.MakePart(name, MeshShape.Ramp, new Vector3(width, height, length), colour,
            new Vector3(across, height / 2 - Sink, at + length / 2), rising ? Quaternion.Identity : Yaw(180f), collision, layer);

    string? IContentValidated.Validate() => Positive("width", width) ?? Positive("height", height) ?? Positive("length", length);
}

/// <summary>
/// A jump: a take-off ramp up to <see cref="height"/>, a gap of <see cref="gap"/> metres, then a landing
/// deck of <see cref="landing"/> metres and a ramp back down — all along the piece's forward.
/// </summary>
public sealed class Gap : CoursePiece, IContentValidated
{
    public float width = 10f;
    public float height = 3f;
    public float rampLength = 14f;
    public float gap = 16f;
    public float landing = 16f;
    public Colour colour = Hex("#C9742E");
    public Colour deckColour = Hex("#8A94A3");

    protected override void Build()
    {
        Ramp.Wedge(this, "TakeOff", width, height, rampLength, 0f, colour, rising: true);
        float deckStart = rampLength + gap;
        // The deck's block reaches 4 m below the piece's base, so uneven ground under it stays hidden.
        MakePart("Deck", MeshShape.Box, new Vector3(width, height + 4f, landing), deckColour, new Vector3(0, (height - 4f) / 2, deckStart + landing / 2), Quaternion.Identity);
        Ramp.Wedge(this, "Down", width, height, rampLength, deckStart + landing, colour, rising: false);
    }

    string? IContentValidated.Validate() =>
        Positive("width", width) ?? Positive("height", height) ?? Positive("rampLength", rampLength) ?? Positive("gap", gap) ?? Positive("landing", landing);
}

/// <summary>
/// A covered gallery over the road: walls and a roof from the piece's position along its forward for
/// <see cref="length"/> metres, <see cref="width"/> × <see cref="height"/> inside, with a lit strip under the roof.
/// </summary>
public sealed class Tunnel : CoursePiece, IContentValidated
{
    public float length = 40f;
    public float width = 12f;
    public float height = 7f;
    public float wall = 1.5f;
    public Colour colour = Hex("#7D7F86");
    public Colour lightColour = Hex("#FFE6A0");

    protected override void Build()
    {
        float side = width / 2 + wall / 2;
        // Walls reach 2 m into the ground, so a tunnel on a slope never shows a gap under it.
        foreach (float sign in new[] { -1f, 1f })
            MakePart(sign < 0 ? "WallL" : "WallR", MeshShape.Box, new Vector3(wall, height + 2f, length), colour, new Vector3(sign * side, height / 2 - 1f, length / 2), Quaternion.Identity, layer: SceneryLayer);
        MakePart("Roof", MeshShape.Box, new Vector3(width + 2 * wall, wall, length), colour, new Vector3(0, height + wall / 2, length / 2), Quaternion.Identity, layer: SceneryLayer);
        foreach (float z in new[] { 0f, length })
            MakePart(z == 0 ? "PortalIn" : "PortalOut", MeshShape.Box, new Vector3(width + 4 * wall, 2f, wall * 1.4f), Hex("#5B5E66"), new Vector3(0, height + wall + 1f, z), Quaternion.Identity, layer: SceneryLayer);
        MakePart("Lights", MeshShape.Box, new Vector3(0.6f, 0.1f, length - 2f), lightColour, new Vector3(0, height - 0.05f, length / 2), Quaternion.Identity, PartCollision.None, SceneryLayer, unlit: true);
    }

    string? IContentValidated.Validate() => Positive("length", length) ?? Positive("width", width) ?? Positive("height", height) ?? Positive("wall", wall);
}
