/*
 * Checks that a ball flying into 48 overlapping triggers during a multithreaded step has its enter
 * reports delivered in the order the triggers were created. The class joins the threaded physics
 * collection, which keeps it from running beside other tests.
 */
using System.Numerics;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Runtime.Tests.Physics;

[Collection(ThreadedPhysicsCollection.Name)]
public class ThreadedTriggerTests
{
    [Fact]
    public void Triggers_entered_in_one_threaded_step_report_in_the_order_they_were_made()
    {
        using var scene = new PhysicsScene();
        PhysicsWorld.Of(scene.Engine).Threading = PhysicsThreading.Multithreaded;
        var zones = new List<Collider>();
        for (int i = 0; i < 48; i++)
        {
            // The zones differ only by 0.01 m in Z, so their near faces all lie at x = -2 and the
            // ball meets them in the same step.
            var zone = scene.Object($"Zone{i}", new Vector3(0, 5, i * 0.01f)).AddComponent<BoxCollider>();
            zone.Size = new Vector3(4, 2, 4);
            zone.IsTrigger = true;
            zones.Add(zone);
        }
        var ball = scene.Box("Ball", new Vector3(-5, 5, 0), new Vector3(0.5f));
        ball.UseGravity = false;
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        scene.Engine.Tick(1 / 60f);

        ball.Velocity = new Vector3(5, 0, 0);
        scene.Run(2);
        // The narrow phase sees the overlaps on several threads in any order; the reports keep one.
        Assert.Equal(zones, ballLog.Entered);
    }
}
