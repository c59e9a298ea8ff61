/*
 * Measures engine.Tick over a scene of Spinner objects whose callbacks do very little arithmetic.
 * Setup builds the scene and runs ten ticks first; each Frame call then advances that same engine,
 * so state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Bench.Frame;

/// <summary>One frame of the loop with 10,000 behaviours that update, run in fixed steps and late-update.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private Engine engine = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    private sealed class Spinner : Behaviour
    {
        private float angle;
        protected internal override void OnUpdate() => angle += Clock.DeltaTime;
        protected internal override void OnFixedUpdate() => Transform.LocalPosition += new Vector3(0, 0, Clock.DeltaTime * 0.001f);
        /// <summary>
        /// The decay keeps angle bounded: with 1/60 s added per frame it settles near 0.999 / 60 /
        /// 0.001 = 16.65.
        /// </summary>
        protected internal override void OnLateUpdate() => angle *= 0.999f;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        engine = new Engine();
        // Equal to the tick length used below, so a tick brings one fixed step's worth of time.
        engine.Clock.FixedDeltaTime = 1f / 60f;
        for (int i = 0; i < Behaviours; i++) SceneObject.Create(engine, "o" + i).AddComponent<Spinner>();
        for (int i = 0; i < 10; i++) engine.Tick(1f / 60f);
    }

    [Benchmark]
    public void Frame() => engine.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
