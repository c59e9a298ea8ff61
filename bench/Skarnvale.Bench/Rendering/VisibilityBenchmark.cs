using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Bench.Rendering;

/// <summary>
/// The visibility pass for a level's worth of renderers scattered over 1 km², seen by two cameras
/// (the main one and an overlay), with per-layer culling distances; half the renderers move each
/// frame so their world boxes are recomputed. No window.
/// </summary>
[MemoryDiagnoser]
public class VisibilityBenchmark
{
    private Engine engine = null!;
    private RenderSystem system = null!;
    private readonly List<Transform> moving = new();
    private float t;

    [Params(1_000, 4_000)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        engine = new Engine();
        var random = new Random(1);
        var shapes = Enum.GetValues<MeshShape>().Where(s => s != MeshShape.Terrain).ToArray();
        for (int i = 0; i < Renderers; i++)
        {
            var pos = new Vector3(random.Next(-500, 500), random.Next(0, 20), random.Next(-500, 500));
            var obj = SceneObject.Create(engine, "r" + i, pos, MathEx.Euler(0, random.Next(360), 0));
            obj.Layer = i % 4 == 0 ? 10 : 0;
            var r = obj.AddComponent<MeshRenderer>();
            r.shape = shapes[i % shapes.Length];
            r.size = new Vector3(1 + i % 5, 1 + i % 3, 1 + i % 4);
            if (i % 2 == 0) moving.Add(obj.Transform);
        }
        var main = SceneObject.Create(engine, "Main", new Vector3(0, 10, -50)).AddComponent<Camera>();
        main.layerCullDistances[10] = 150;
        var overlay = SceneObject.Create(engine, "Overlay", new Vector3(0, 60, 0), MathEx.Euler(90, 0, 0)).AddComponent<Camera>();
        overlay.depth = 1;
        overlay.cullingMask = 1u << 10;
        system = engine.GetSystem<RenderSystem>();
        for (int i = 0; i < 5; i++) engine.Tick(1f / 60f);
    }

    /// <summary>Moves the moving half a little (as physics would), then decides what each camera sees.</summary>
    [Benchmark]
    public int VisibilityPass()
    {
        t += 0.01f;
        var step = new Vector3(MathF.Sin(t) * 0.01f, 0, 0);
        foreach (var tr in moving) tr.LocalPosition += step;
        system.StartVisibilityFrame();
        int seen = 0;
        foreach (var r in system.Renderers) if (r.IsVisible) seen++;
        return seen;
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
