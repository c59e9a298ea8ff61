using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Course;

/// <summary>
/// A road laid over hills, with crests, dips and side slopes: what a car meets on it, read with rays
/// from above. Along the road the surface has no step where one stretch meets the next (an edge that
/// stands proud stops a fast car dead); across it the road's edge meets the ground without a wall.
/// </summary>
[Collection("Game statics")]
public sealed class RoadSurfaceTests : IDisposable
{
    private const string Scene = """
        objects:
          - name: Ground
            layer: Ground
            components:
              - { type: MeshRenderer, shape: Terrain, size: [600, 25, 600], segments: 96, terrain: { seed: 7, featureSize: 90, flatHeight: 0, sandLevel: -10 } }
              - { type: MeshCollider, Shape: Renderer }
          - name: Course
            components:
              - { type: CourseRun, playGroup: "" }
            children:
              - name: Road
                components:
                  - { type: Road, points: [[-200, 0, -150], [-60, 0, -40], [40, 0, 30], [120, 0, 160], [200, 0, 200]] }
        """;

    private readonly string dataFolder = Directory.CreateTempSubdirectory("road").FullName;

    public RoadSurfaceTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        Directory.Delete(dataFolder, recursive: true);
    }

    private Engine Start()
    {
        var library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
        library.AddScene("road", Scene);
        var engine = new Engine(library, new EngineServices { Settings = new MemorySettings(), PersistentDataPath = dataFolder });
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        Assert.NotNull(engine.Scenes.Load("road"));
        engine.Tick(HeadlessHost.FrameTime);
        return engine;
    }

    /// <summary>The road's line as the course knows it.</summary>
    private static Skarnvale.Game.Level.Course.CoursePath Line(Engine engine) =>
        Assert.Single(engine.FindComponent<Skarnvale.Game.Level.Course.CourseRun>()!.Roads);

    /// <summary>The road's sideways direction, turning smoothly along it (the line's own direction turns in steps).</summary>
    private static Vector3 Across(Skarnvale.Game.Level.Course.CoursePath line, float along)
    {
        var d = line.PointAt(along + 1f) - line.PointAt(along - 1f);
        return Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(d.X, 0, d.Z)));
    }

    private static float SurfaceAt(Engine engine, Vector3 at)
    {
        Assert.True(Physics.Raycast(engine, new Vector3(at.X, 200, at.Z), -Vector3.UnitY, 400f, ~0, out var hit, TriggerQuery.Ignore));
        return hit.Point.Y;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3.5f)] // off the middle, where a bend turns neighbouring stretches against each other
    [InlineData(3.5f)]
    public void AlongTheRoadTheSurfaceHasNoStep(float offset)
    {
        using var engine = Start();
        var line = Line(engine);
        const float spacing = 0.02f;
        var heights = new List<(float along, float height)>();
        for (float s = 5f; s < line.Length - 5f; s += spacing)
        {
            heights.Add((s, SurfaceAt(engine, line.PointAt(s) + Across(line, s) * offset)));
        }
        float rise = heights.Max(h => h.height) - heights.Min(h => h.height);
        Assert.True(rise > 4f, $"the road should cross hills, but it rises only {rise:0.0} m");
        // From one sample to the next the surface rises as its slopes on either side say (half their
        // difference where it bends over a crest or a dip); a step rises by its own height besides.
        float worst = 0f, worstAt = 0f;
        for (int i = 1; i + 2 < heights.Count; i++)
        {
            float before = heights[i].height - heights[i - 1].height, here = heights[i + 1].height - heights[i].height, after = heights[i + 2].height - heights[i + 1].height;
            float step = MathF.Abs(here - (before + after) / 2);
            if (step > worst) (worst, worstAt) = (step, heights[i].along);
        }
        Assert.True(worst < 0.007f, $"a step of {worst * 100:0.0} cm {worstAt:0.0} m along the road");
    }

    [Fact]
    public void AcrossTheRoadItsEdgesMeetTheGround()
    {
        using var engine = Start();
        var line = Line(engine);
        const float spacing = 0.02f;
        float worst = 0f, steepest = 0f;
        string where = "";
        for (float s = 10f; s < line.Length - 10f; s += 4f)
        {
            var centre = line.PointAt(s);
            var side = Across(line, s);
            steepest = MathF.Max(steepest, MathF.Abs(SurfaceAt(engine, centre + side * 9f) - SurfaceAt(engine, centre - side * 9f)) / 18f);
            foreach (float sign in new[] { -1f, 1f })
            {
                float last = SurfaceAt(engine, centre);
                for (float x = spacing; x < 9f; x += spacing)
                {
                    float here = SurfaceAt(engine, centre + side * (sign * x));
                    if (MathF.Abs(here - last) > worst) (worst, where) = (MathF.Abs(here - last), $"{s:0} m along, {x:0.00} m to the {(sign < 0 ? "left" : "right")}");
                    last = here;
                }
            }
        }
        Assert.True(steepest > 0.1f, $"the road should cross side slopes, but the steepest is {steepest:0.00}");
        // Ground and verge rise at most a couple of centimetres from one sample to the next; a wall at once.
        Assert.True(worst < 0.05f, $"a wall of {worst * 100:0} cm {where}");
    }
}
