using System.Numerics;
using Skarnvale.Runtime.Content;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// Scatters copies of templates over a rectangle of the terrain (<see cref="size"/> metres around the
/// piece's position): up to <see cref="count"/> copies, at least <see cref="spacing"/> metres apart,
/// only where the ground lies between <see cref="minHeight"/> and <see cref="maxHeight"/> and is no
/// steeper than <see cref="maxSlope"/>, and clear of the course's roads and gates (so put scatter after
/// them in the level file). The same <see cref="seed"/> gives the same forest on every run. Each copy
/// stands on the ground, turned at random, scaled between <see cref="scale"/>.x and .y, and
/// stretched in height by up to <see cref="stretch"/> (towers).
/// </summary>
public sealed class Scatter : CoursePiece, IContentValidated
{
    public List<Template> templates = new();
    public Vector2 size = new(200, 200);
    public int count = 50;
    public int seed = 1;
    public float spacing = 6f;
    public float minHeight = 2.5f;
    public float maxHeight = float.PositiveInfinity;
    public float maxSlope = 0.12f;
    public Vector2 scale = Vector2.One;
    public float stretch = 1f;

    /// <summary>Keeps copies out of a circle in the middle, metres (a start area, a plaza).</summary>
    public float hole;

    /// <summary>Extra distance kept from the roads and the line between gates, metres (tall towers near a flight line).</summary>
    public float margin;

    protected override void OnCreate() => Build();

    protected override void Build()
    {
        if (templates.Count == 0) return;
        var random = new Random(seed);
        var placed = new List<Vector2>(count);
        var centre = Transform.Position;
        var run = Run;
        for (int attempt = 0; attempt < count * 20 && placed.Count < count; attempt++)
        {
            float x = centre.X + ((float)random.NextDouble() - 0.5f) * size.X;
            float z = centre.Z + ((float)random.NextDouble() - 0.5f) * size.Y;
            float turn = (float)random.NextDouble() * 360f;
            float grow = scale.X + (float)random.NextDouble() * (scale.Y - scale.X);
            float tall = 1f + (float)random.NextDouble() * (stretch - 1f);
            var template = templates[random.Next(templates.Count)];
            var here = new Vector2(x, z);
            if (hole > 0 && Vector2.Distance(here, new Vector2(centre.X, centre.Z)) < hole) continue;
            float y = Ground.HeightAt(x, z, float.NaN);
            if (!(y >= minHeight && y <= maxHeight) || Ground.SlopeAt(x, z) > maxSlope) continue;
            if (placed.Any(p => Vector2.DistanceSquared(p, here) < spacing * spacing)) continue;
            var point = new Vector3(x, y, z);
            if (run != null && run.IsKeptClear(point, margin)) continue;
            placed.Add(here);
            Place(template, point, Yaw(turn), new Vector3(grow, grow * tall, grow));
        }
    }

    string? IContentValidated.Validate()
    {
        if (templates.Count == 0) return "templates are missing";
        if (count < 0) return $"count must be 0 or more, not {count}";
        if (scale.X <= 0 || scale.Y < scale.X) return $"scale must be [smallest, largest] above 0, not {scale}";
        if (stretch < 1) return $"stretch must be 1 or more, not {stretch}";
        return Positive("size.x", size.X) ?? Positive("size.y", size.Y) ?? (spacing >= 0 ? null : "spacing must be 0 or more");
    }
}
