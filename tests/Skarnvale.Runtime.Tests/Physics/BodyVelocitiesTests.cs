/*
 * Drives two identically built worlds side by side, one through Jitter's own Velocity and
 * AngularVelocity setters and one through BodyVelocities.Set, then compares their broad-phase
 * trees and body states. SweptBoxWorld builds each world and TreeOf turns its tree into comparable
 * text. A separate test checks that Set respects locked axes and wakes a sleeping body.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Skarnvale.Runtime.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skarnvale.Runtime.Tests.Physics;

/// <summary>
/// Velocities written with one broad-phase refit leave a swept body's world exactly as Jitter's two
/// setters do: the same tree, node for node, and the same body state.
/// </summary>
public sealed class BodyVelocitiesTests
{
    /// <summary>A swept box among a row of static boxes, stepped once so the tree has moved it.</summary>
    private static (World world, JBody body) SweptBoxWorld()
    {
        var world = new World();
        // The posts stand from x = -8 to 8.5 at z = 2, each 0.5 m deep, so they fill the tree
        // without touching the box, whose side ends at z = 1.
        for (int i = 0; i < 12; i++)
        {
            var post = world.CreateRigidBody();
            post.AddShape(new BoxShape(0.5f, 2, 0.5f));
            post.Position = new Vector3(i * 1.5f - 8, 1, 2);
            post.MotionType = MotionType.Static;
        }
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(1, 0.2f, 2));
        body.Position = new Vector3(0, 1, 0);
        // At 30 m/s the box covers 1 m in the single 1/30 s step below.
        body.EnableCcd = true;
        body.Velocity = new Vector3(30, 0, 0);
        world.Step(1f / 30, false);
        return (world, body);
    }

    public static TheoryData<Vector3, Vector3> Changes => new()
    {
        { new Vector3(-12, 3, 40), new Vector3(2, -5, 1) },    // both change
        { new Vector3(-12, 3, 40), Vector3.Zero },             // the spin is unchanged (zero before and after)
        { new Vector3(30, 0, 0), new Vector3(0, 4, 0) },       // the velocity is unchanged
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void OneRefitLeavesTheTreeAsTheTwoSettersDo(Vector3 velocity, Vector3 spin)
    {
        var (settersWorld, settersBody) = SweptBoxWorld();
        var (oursWorld, oursBody) = SweptBoxWorld();
        // Halving and flipping feeds each round values that differ from the last: a velocity of
        // (-12, 3, 40) is followed by (-6, 1.5, 20) and (-3, 0.75, 10). The trees must therefore
        // still agree after several refits in a row.
        for (int round = 0; round < 3; round++)
        {
            settersBody.Velocity = velocity;
            settersBody.AngularVelocity = spin;
            BodyVelocities.Set(oursBody, velocity, spin);
            velocity *= 0.5f;
            spin = -spin;
        }

        Assert.Equal(TreeOf(settersWorld), TreeOf(oursWorld));
        Assert.Equal((Vector3)settersBody.Velocity, (Vector3)oursBody.Velocity);
        Assert.Equal((Vector3)settersBody.AngularVelocity, (Vector3)oursBody.AngularVelocity);
        Assert.Equal(settersWorld.DynamicTree.HashSetInfo, oursWorld.DynamicTree.HashSetInfo);
        settersWorld.Dispose();
        oursWorld.Dispose();
    }

    [Fact]
    public void LockedAxesStayStillAndAMovingBodyWakes()
    {
        var (world, body) = SweptBoxWorld();
        body.AllowedMotion = MotionAxes.All & ~MotionAxes.LinearY & ~MotionAxes.AngularX;
        body.AffectedByGravity = false;
        body.Velocity = body.AngularVelocity = Vector3.Zero;
        // Ten steps of 1/30 s are about 0.33 s, well past this limit, so the motionless,
        // weightless body falls asleep.
        body.DeactivationTime = TimeSpan.FromSeconds(0.05);
        for (int i = 0; i < 10; i++) world.Step(1f / 30, false);
        Assert.False(body.IsActive);

        // The locked components are dropped, not stored: the 2 along y and the 4 about x become 0.
        BodyVelocities.Set(body, new Vector3(1, 2, 3), new Vector3(4, 5, 6));
        Assert.Equal(new Vector3(1, 0, 3), (Vector3)body.Velocity);
        Assert.Equal(new Vector3(0, 5, 6), (Vector3)body.AngularVelocity);
        world.Step(1f / 30, false);
        Assert.True(body.IsActive);
        world.Dispose();
    }

    /// <summary>
    /// Child and parent indices are part of the text, so two trees with equal boxes but a different
    /// structure still compare as different.
    /// </summary>
    private static List<string> TreeOf(World world)
    {
        var nodes = new List<string>();
        foreach (var n in world.DynamicTree.Nodes)
            nodes.Add($"{n.Left} {n.Right} {n.Parent} {n.ExpandedBox.Min} {n.ExpandedBox.Max}");
        return nodes;
    }
}
