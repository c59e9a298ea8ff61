using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// Places a template along a line through <see cref="points"/> (in the piece's frame): every
/// <see cref="every"/> metres along the smooth line, or one at each point when <see cref="every"/> is 0.
/// Each copy faces along the line, stands <see cref="offset"/> metres to its side (both sides with
/// <see cref="mirror"/>) and, with <see cref="snap"/>, on the ground plus <see cref="height"/>; without
/// it at the line's own height plus <see cref="height"/>. Street lights, rows of trees, rings and
/// checkpoint gates are placed this way; gates count in the order they are placed.
/// </summary>
public sealed class AlongPath : CoursePiece, IContentValidated
{
    public Template? template;
    public List<Vector3> points = new();
    public float every;
    public float start;
    public float end = float.PositiveInfinity;
    public float offset;
    public bool mirror;
    public float height;
    public bool smooth = true;

    /// <summary>Extra turn of every copy about y, degrees.</summary>
    public float yaw;

    /// <summary>Here <see cref="CoursePiece.snap"/> drops each copy onto the ground; the piece's own object stays.</summary>
    protected override void OnCreate() => Build();

    protected override void Build()
    {
        if (template == null || points.Count == 0) return;
        var world = points.Select(p => Vector3.Transform(p, Transform.WorldMatrix)).ToList();
        var path = new CoursePath(world, smooth);
        if (every > 0)
            foreach (float s in path.Stations(every, start, end)) Place(path.PointAt(s), path.DirectionAt(s));
        else
            for (int i = 0; i < world.Count; i++)
            {
                var d = world[Math.Min(i + 1, world.Count - 1)] - world[Math.Max(i - 1, 0)];
                d.Y = 0;
                Place(world[i], d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Transform.Forward);
            }
    }

    private void Place(Vector3 point, Vector3 direction)
    {
        var side = Vector3.Cross(Vector3.UnitY, direction);
        foreach (float sign in mirror ? new[] { 1f, -1f } : new[] { 1f })
        {
            var at = point + side * (offset * sign);
            if (snap) at.Y = Ground.HeightAt(at.X, at.Z, at.Y);
            at.Y += height;
            float facing = CoursePath.YawOf(direction) + yaw + (sign < 0 ? 180f : 0f);
            Place(template!, at, Yaw(facing));
        }
    }

    string? IContentValidated.Validate()
    {
        if (template == null) return "template is missing";
        if (!float.IsFinite(every) || every < 0) return $"every must be 0 (one per point) or above, not {every}";
        return null;
    }
}
