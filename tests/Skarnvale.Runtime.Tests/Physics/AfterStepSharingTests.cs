/*
 * Compares physics scenes whose after-step work is shared out with scenes where the main thread
 * does it, and checks the rules that let a body be written by a worker. Build fills a scene with a
 * fixed mix of bodies and returns their transforms in making order, so that index i means the same
 * object in both scenes. Further tests cover results the step refuses, the WritesAlone test for a
 * single body, and transforms left untouched when a body has not moved.
 */
using System.Numerics;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Runtime.Tests.Physics;

/// <summary>
/// The end of each step (drag, lifts out of height fields, the pose write-back) shared out to Jitter's
/// workers must leave everything as the main thread alone leaves it: two identical scenes, one of each,
/// compared transform by transform after every frame.
/// </summary>
[Collection(ThreadedPhysicsCollection.Name)]
public sealed class AfterStepSharingTests
{
    [Fact]
    public void Shared_after_step_work_leaves_every_pose_version_and_move_count_as_the_main_thread_does()
    {
        using var shared = new PhysicsScene();
        using var alone = new PhysicsScene();
        var a = Build(shared, share: true);
        var b = Build(alone, share: false);
        // The lists are compared index by index below, so they must be equally long.
        Assert.Equal(b.Count, a.Count);
        bool anyMoved = false, anyAsleep = false, anyLifted = false;
        for (int frame = 0; frame < 90; frame++)
        {
            shared.Engine.Tick(1 / 60f);
            alone.Engine.Tick(1 / 60f);
            for (int i = 0; i < a.Count; i++)
            {
                Transform ta = a[i], tb = b[i];
                string what = $"'{tb.SceneObject.Name}' in frame {frame}";
                // Poses are compared with exact equality and no tolerance: sharing the work may
                // not change even the last bit.
                Assert.True(tb.LocalPosition == ta.LocalPosition && tb.LocalRotation == ta.LocalRotation, $"local pose of {what}");
                Assert.True(tb.Position == ta.Position && tb.Rotation == ta.Rotation, $"world pose of {what}");
                // The version catches a transform written once too often or too seldom, which
                // equal poses would hide.
                Assert.True(tb.Version == ta.Version, $"version of {what}: {ta.Version}, alone {tb.Version}");
                if (tb.SceneObject.GetComponent<RigidBody>() is { } body)
                {
                    var other = ta.SceneObject.GetComponent<RigidBody>()!;
                    Assert.True(body.Velocity == other.Velocity && body.AngularVelocity == other.AngularVelocity, $"velocity of {what}");
                    anyAsleep |= body.IsSleeping;
                    anyMoved |= body.Velocity.LengthSquared() > 0.01f;
                    anyLifted |= tb.SceneObject.Name.StartsWith("Buried") && tb.Position.Y > 0;
                }
            }
            Assert.Equal(alone.Engine.PhysicsMoves, shared.Engine.PhysicsMoves);
        }
        // Guards against an empty success: the scenes must have held a moving body, a sleeping one
        // and a buried box raised from y -2 to above 0, or the comparisons proved little.
        Assert.True(anyMoved && anyAsleep && anyLifted, $"moved {anyMoved}, asleep {anyAsleep}, lifted {anyLifted}");
    }

    [Fact]
    public void A_refused_result_on_a_shared_step_is_reported_as_on_the_main_thread_and_the_body_put_back()
    {
        // The opening quote in the filter keeps only lines that name a runaway in quotes. One
        // listener spans both passes, so the main thread's lines come first and the shared pass's
        // lines after them.
        using var runawayLines = new LoggedLines(LogLevel.Debug, about: "'Runaway");
        foreach (bool share in new[] { false, true })
        {
            using var scene = new PhysicsScene();
            scene.World.ShareAfterStep = share;
            scene.World.Threading = PhysicsThreading.SingleThreaded;
            scene.Ground();
            // Far apart in the body list, so that they fall in different batches.
            var runaways = new List<RigidBody>();
            for (int i = 0; i < 300; i++)
            {
                // Names run against the body order: i = 0, 100 and 200 give Runaway3, Runaway2 and
                // Runaway1. Lines sorted by name would therefore differ from lines in body order.
                // The height is just below the largest float, about 3.403e38.
                if (i % 100 == 0) runaways.Add(scene.Box("Runaway" + (3 - i / 100), new Vector3(i / 50f, 3.39e38f, 5), Vector3.One));
                scene.Box("Crate" + i, new Vector3(i % 20 * 1.5f - 15, 0.5f, i / 20 * 1.5f - 15), Vector3.One);
            }
            scene.Run(0.1f);
            // Only 0.0128e38 is left below the largest float, so at this speed a step longer than
            // about 0.0043 s carries the height past it to infinity.
            foreach (var r in runaways) r.Velocity = new Vector3(0, 3e38f, 0);
            scene.Run(0.05f);
            // The tolerance looks vast but is narrow: neighbouring floats are about 2e31 apart at
            // this height, so 1e33 allows some fifty of them.
            foreach (var r in runaways) Assert.Equal(3.39e38f, r.Position.Y, 1e33f);
        }
        var logged = runawayLines.Lines();
        Assert.NotEmpty(logged);
        Assert.Equal(0, logged.Count % 2);
        var half = logged.Count / 2;
        // Same lines in the same order, so workers may not report in the order in which they
        // happen to finish.
        Assert.Equal(logged.Take(half), logged.Skip(half));
    }

    /// <summary>Which bodies a worker may write: none whose transforms another body's write reads or writes.</summary>
    [Fact]
    public void Only_a_body_with_no_body_above_or_below_it_and_a_worked_out_parent_is_written_alone()
    {
        using var scene = new PhysicsScene();
        var loose = scene.Box("Loose", new Vector3(0, 1, 0), Vector3.One);
        var rig = scene.Box("Rig", new Vector3(3, 1, 0), Vector3.One);
        // Neither the mast, which has only a collider, nor the flag below it has a body, so no
        // other body's write touches them.
        var mast = SceneObject.Create(scene.Engine, "Mast", new Vector3(3, 2, 0), parent: rig.SceneObject);
        mast.AddComponent<SphereCollider>();
        SceneObject.Create(scene.Engine, "Flag", new Vector3(3, 3, 0), parent: mast);
        var carrier = scene.Box("Carrier", new Vector3(6, 1, 0), Vector3.One);
        var arm = SceneObject.Create(scene.Engine, "Arm", new Vector3(6, 2, 0), parent: carrier.SceneObject);
        var carried = scene.Box("Carried", new Vector3(6, 3, 0), Vector3.One);
        // The plain arm stands between the two bodies, so the check has to look past the direct
        // parent and child.
        carried.SceneObject.SetParent(arm);
        var group = scene.Object("Group", new Vector3(9, 0, 0));
        var grouped = scene.Box("Grouped", new Vector3(9, 1, 0), Vector3.One);
        grouped.SceneObject.SetParent(group);
        scene.Run(0.05f);
        // Read for its effect: it works out the group's world pose, which the check on the grouped
        // body needs to find ready.
        _ = group.Transform.WorldMatrix;

        Assert.True(PhysicsWorld.WritesAlone(loose.Transform));
        Assert.True(PhysicsWorld.WritesAlone(rig.Transform), "plain objects and colliders below");
        Assert.False(PhysicsWorld.WritesAlone(carrier.Transform), "a body two levels below");
        Assert.False(PhysicsWorld.WritesAlone(carried.Transform), "a body two levels above");
        Assert.True(PhysicsWorld.WritesAlone(grouped.Transform), "under a plain object whose pose is worked out");
        // Moving the group makes its worked-out pose stale, so the same body, itself unchanged, no
        // longer passes.
        group.Transform.Position += Vector3.UnitX;
        Assert.False(PhysicsWorld.WritesAlone(grouped.Transform), "under a plain object just moved");
    }

    [Fact]
    public void A_body_at_rest_to_the_last_bit_leaves_its_transform_alone_and_one_that_moves_is_written()
    {
        using var scene = new PhysicsScene();
        // A sleeping body could leave its transform alone for that reason; kept awake, it can do
        // so only because its pose did not change.
        scene.World.AllowSleep = false;
        scene.Ground();
        var still = scene.Box("Still", new Vector3(0, 0.5f, 0), Vector3.One, 20);
        var drifting = scene.Box("Drifting", new Vector3(5, 10, 0), Vector3.One);
        drifting.UseGravity = false;
        scene.Run(3);
        drifting.Velocity = Vector3.UnitZ;
        int restingSteps = 0;
        for (int i = 0; i < 150; i++)
        {
            // Taken before the step, to be compared with the state after exactly one step.
            var (pose, turn, version, driftingVersion) = (still.Position, still.Rotation, still.Transform.Version, drifting.Transform.Version);
            scene.World.Step(0.02f);
            // The control case: at 1 m/s this body moves 0.02 m in each step, so its version has
            // to change every time.
            Assert.NotEqual(driftingVersion, drifting.Transform.Version);
            bool resting = still.Position == pose && still.Rotation == turn;
            // Checks both directions: an unchanged pose must leave the version alone, and a
            // changed one must raise a new version.
            Assert.Equal(resting, still.Transform.Version == version);
            Assert.Equal(still.Position, still.Transform.Position);
            if (resting) restingSteps++;
        }
        Assert.False(still.IsSleeping);
        // Both cases must have come up in the 150 steps; 0 or 150 resting steps would leave one
        // direction untested.
        Assert.InRange(restingSteps, 1, 149);
    }

    /// <summary>Pushes its body sideways and turns it in every fixed step.</summary>
    private sealed class Shover : Behaviour
    {
        protected internal override void OnFixedUpdate()
        {
            // Needs a RigidBody on the same object; without one the first fixed step throws.
            var body = GetComponent<RigidBody>()!;
            body.AddForce(new Vector3(0, 0, 15));
            body.AddTorque(new Vector3(0, 3, 0));
        }
    }

    /// <summary>
    /// A settling pile of loose boxes, some asleep; boxes under a plain parent; a body under a body
    /// (registered before and after it); a body with a collider and a plain object below it; a moving
    /// kinematic platform; a pushed body and a swept one; boxes buried in a height field; an interpolated body. Every transform, in making order.
    /// </summary>
    private static List<Transform> Build(PhysicsScene scene, bool share)
    {
        var world = scene.World;
        world.ShareAfterStep = share;
        world.Threading = PhysicsThreading.SingleThreaded;
        var all = new List<Transform>();
        // Notes the component's transform and hands the component back, so that making, listing
        // and setting up fit in one expression.
        T Add<T>(T c) where T : Component { all.Add(c.Transform); return c; }
        Add(scene.Ground(size: 80));
        // The fixed seed gives both scenes the same numbers, as long as nothing in between draws
        // from it for one scene only.
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            // Fills layers of 12 by 12, so 300 boxes make two full layers and 12 boxes of a third.
            // Box 150 has column 6, row 0 and layer 1: x is 6 * 1.1 - 6 = 0.6, z is -6, and y is
            // 1.7 plus the random part.
            var p = new Vector3(i % 12 * 1.1f - 6, 0.5f + i / 144 * 1.2f + (float)random.NextDouble(), i / 12 % 12 * 1.1f - 6);
            var box = Add(scene.Box("Pile" + i, p, new Vector3(0.8f + 0.2f * (float)random.NextDouble()), 1 + i % 5));
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble(), 0.2f * (float)random.NextDouble(), 0);
        }
        // Put to sleep at once, so the comparison has sleeping bodies from the first frame.
        for (int i = 0; i < 10; i++) Add(scene.Box("Resting" + i, new Vector3(-30 + i * 2, 0.5f, 30), Vector3.One)).Sleep();

        var stack = scene.Object("Stack", new Vector3(20, 0.2f, -20), Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0));
        all.Add(stack.Transform);
        for (int i = 0; i < 6; i++)
        {
            var crate = Add(scene.Box("Stacked" + i, Vector3.Zero, new Vector3(1.2f), 40));
            crate.SceneObject.SetParent(stack, keepWorld: false);
            // Set after the parent, so it counts from the turned stack: two rows of three, with
            // crate 4 at 1.6, 1.9, 0.
            crate.Transform.LocalPosition = new Vector3(i % 3 * 1.6f, 0.6f + i / 3 * 1.3f, 0);
        }

        // Bodies under bodies, the child registered before its parent in one pair and after it in the other.
        var early = Add(scene.Box("EarlyChild", new Vector3(-20, 2.5f, -20), new Vector3(0.5f)));
        var late = Add(scene.Box("LateParent", new Vector3(-20, 1.5f, -20), new Vector3(1.5f, 0.5f, 1.5f), 5));
        early.SceneObject.SetParent(late.SceneObject);
        var first = Add(scene.Box("EarlyParent", new Vector3(-24, 1.5f, -20), new Vector3(1.5f, 0.5f, 1.5f), 5));
        var then = Add(scene.Box("LateChild", new Vector3(-24, 2.5f, -20), new Vector3(0.5f)));
        then.SceneObject.SetParent(first.SceneObject);
        // Both parents move while their children are bodies too, so a child's local pose depends
        // on which of the pair is written first.
        first.Velocity = late.Velocity = new Vector3(1, 0, 0.5f);

        var rig = Add(scene.Box("Rig", new Vector3(10, 3, 25), new Vector3(2, 0.5f, 1), 8));
        var mast = SceneObject.Create(scene.Engine, "Mast", new Vector3(10, 4, 25), parent: rig.SceneObject);
        mast.AddComponent<SphereCollider>().Radius = 0.3f;
        all.Add(mast.Transform);
        all.Add(SceneObject.Create(scene.Engine, "Flag", new Vector3(10, 4.5f, 25), parent: mast).Transform);
        rig.AngularVelocity = new Vector3(0, 2, 1);
        rig.Interpolation = RigidBodyInterpolation.Interpolate;

        var platform = Add(scene.Box("Platform", new Vector3(0, 0.25f, -30), new Vector3(3, 0.5f, 3), 50));
        platform.IsKinematic = true;
        platform.SceneObject.AddComponent<PlatformMover>().Speed = 1;
        // Starts 0.2 m above the platform: its underside is at 1 - 0.3 = 0.7 and the platform's
        // top at 0.5.
        Add(scene.Box("Rider", new Vector3(0, 1, -30), new Vector3(0.6f)));

        // Pushed every fixed step, and shot fast enough to be swept.
        Add(scene.Box("Shoved", new Vector3(30, 0.5f, 0), Vector3.One, 2)).SceneObject.AddComponent<Shover>();
        // In a step of 0.02 s it would cover 0.8 m, four times its own width.
        Add(scene.Box("Shot", new Vector3(30, 1, 10), new Vector3(0.2f))).Velocity = new Vector3(-40, 3, 0);

        var terrain = scene.Object("Terrain", new Vector3(40, -1, 40));
        var field = terrain.AddComponent<TerrainCollider>();
        field.Resolution = 5;
        field.Size = new Vector3(16, 4, 16);
        // A resolution of 5 takes 5 * 5 = 25 heights; here they climb from 0.3 to 0.7 along each
        // run of five.
        field.Heights = Enumerable.Range(0, 25).Select(i => 0.3f + 0.1f * (i % 5)).ToList();
        all.Add(terrain.Transform);
        // These start at y -2, a metre below the terrain's own origin, so they need lifting out.
        for (int i = 0; i < 4; i++) Add(scene.Box("Buried" + i, new Vector3(43 + i * 3, -2, 46), new Vector3(1, 0.5f, 1), 10));
        return all;
    }
}
