using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Physics.Lab;
using JBody = Jitter2.Dynamics.RigidBody;
using OurBody = Skarnvale.Runtime.Physics.RigidBody;

namespace Skarnvale.Bench.Physics;

/// <summary>
/// One 0.02 s physics step with the lab's test car and 200 or 800 loose boxes on the ground: our
/// physics (components, wheels, contact reports, transforms) against a bare Jitter2 world doing the
/// same work: the same bodies, shapes and mass, our collision skin on the same shapes, and the car on
/// four ray wheels solved each sub-step (<see cref="BareRayCar"/>), the body settings ours gives
/// every Jitter body (friction, no damping), single- and multi-threaded. Sleeping is off in both so
/// every step does the full work. Goal: ours within 1.1× of bare.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class PhysicsStepBenchmark
{
    private const float Step = 0.02f;

    /// <summary>Loose boxes besides the car.</summary>
    [Params(200, 800)]
    public int Boxes { get; set; }

    private Engine engine = null!;
    private PhysicsWorld ours = null!;
    private World bare = null!;

    private IEnumerable<Vector3> BoxPlaces()
    {
        for (int i = 0; i < Boxes; i++) yield return new Vector3(-15 + i % 20 * 1.5f, 0.5f, 6 + i / 20 * 1.5f);
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        SetupOurs();
        SetupBare();
    }

    private void SetupOurs()
    {
        var content = ContentLibrary.InMemory();
        content.Layers.SetName(8, "Car");
        content.AddTemplate("lab-car", File.ReadAllText(Path.Combine(ContentLibrary.FindDefaultRoot(), "templates", "lab-car.yaml")));
        ComponentTypes.Register(typeof(LabCarController).Assembly);
        engine = new Engine(content);
        engine.Clock.FixedDeltaTime = Step;
        var ground = SceneObject.Create(engine, "Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(240, 1, 240);
        int n = 0;
        foreach (var p in BoxPlaces())
        {
            var box = SceneObject.Create(engine, "Box" + n++, p);
            box.AddComponent<BoxCollider>();
            box.AddComponent<OurBody>().Mass = 20;
        }
        engine.Instantiate(content.GetTemplate("lab-car")!, new Vector3(0, 0.55f, 0), Quaternion.Identity);
        ours = PhysicsWorld.Of(engine);
        ours.AllowSleep = false;
        for (int i = 0; i < 60; i++) engine.Tick(1f / 60f);
    }

    private void SetupBare()
    {
        // Our shapes are built this much larger on every side; the bare side gets the same sizes.
        const float skin = PhysicsWorld.Skin;
        bare = new World
        {
            Gravity = new JVector(0, -9.81f, 0), AllowDeactivation = false, SubstepCount = 2,
            SolverIterations = (OurBody.DefaultSolverIterations, OurBody.DefaultVelocityIterations),
        };
        foreach (var p in BoxPlaces()) AddBox(new BoxShape(1 + 2 * skin), p, 20);

        // The lab car: its body box 0.3 m above the centre of mass, the wheels where ours are.
        var carRoot = engine.FindComponent<LabCarController>()!.SceneObject;
        var wheels = carRoot.GetComponentsInChildren<WheelPhysics>();
        var carBody = carRoot.GetComponent<OurBody>()!;
        Vector3 com = carBody.CenterOfMass;
        var car = bare.CreateRigidBody();
        car.AddShape(new TransformedShape(new BoxShape(1.7f + 2 * skin, 0.5f + 2 * skin, 4f + 2 * skin), new JVector(0, 0.15f - com.Y, 0)));
        car.Position = new Vector3(0, 0.55f, 0) + com;
        car.SetMassInertia(carBody.Mass);
        LikeOurs(car);
        var w = wheels[0];
        var mounts = wheels.Select(x => x.Transform.LocalPosition - com).ToArray();
        // It solves its wheels in each of the world's sub-steps from here on.
        _ = new BareRayCar(bare, car, mounts, w.Radius, w.SuspensionDistance, w.Spring, w.Damper, w.SidewaysFriction.ExtremumValue);

        // The ground last, as ours builds it (static geometry gets its body at the first step): Jitter's
        // work on a resting contact depends on which of the pair's shapes came first.
        var ground = bare.CreateRigidBody();
        ground.AddShape(new BoxShape(240 + 2 * skin, 1 + 2 * skin, 240 + 2 * skin));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        ground.Friction = OurBody.DefaultFriction;
        for (int i = 0; i < 50; i++) bare.Step(Step, false);
    }

    private void AddBox(BoxShape shape, Vector3 at, float mass)
    {
        JBody body = bare.CreateRigidBody();
        body.AddShape(shape);
        body.Position = at;
        body.SetMassInertia(mass);
        LikeOurs(body);
    }

    /// <summary>The settings our rigid body gives its Jitter body (Jitter's own defaults differ: 0.2 friction, some damping).</summary>
    private static void LikeOurs(JBody body)
    {
        body.Friction = OurBody.DefaultFriction;
        body.Damping = (0, 0);
        body.DeactivationThreshold = (0.05f, 0.05f);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("one thread")]
    public void BareJitter() => bare.Step(Step, false);

    [Benchmark, BenchmarkCategory("one thread")]
    public void OurPhysics()
    {
        ours.Threading = PhysicsThreading.SingleThreaded;
        ours.Step(Step);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("threaded")]
    public void BareJitterThreaded() => bare.Step(Step, true);

    [Benchmark, BenchmarkCategory("threaded")]
    public void OurPhysicsThreaded()
    {
        ours.Threading = PhysicsThreading.Multithreaded;
        ours.Step(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        bare.Dispose();
    }
}
