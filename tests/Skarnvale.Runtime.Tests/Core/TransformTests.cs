/*
 * Pins down the conventions for angles and parenting: degrees for yaw, pitch and roll, forward
 * along +Z when unturned, and a child's world pose that follows its parent until it is detached.
 */
using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 170, 10)]
    [InlineData(80, 300, 200)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        var back = MathEx.Euler(MathEx.ToEuler(q));
        // Compares rotations, not angles, because several angle triples can mean one rotation. A
        // quaternion and its negative do too, hence the absolute value; 0.9999 allows about 1.6
        // degrees of error.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathEx.ToEuler(q)}");
    }

    [Fact]
    public void YawTurnsForwardToTheRightAndPitchTiltsItDown()
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        AssertClose(Vector3.UnitX, t.Forward);
        t.LocalEulerAngles = new Vector3(90, 0, 0);
        AssertClose(-Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void ChildFollowsParentAndKeepsWorldPoseWhenReparented()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        // The quarter turn maps local (0, 0, 2) to (2, 0, 0), and the parent's position adds 10
        // along X.
        AssertClose(new Vector3(12, 0, 0), child.Position);
        // keepWorld is left out here, so the checks below rely on its default keeping the world
        // pose.
        child.SetParent(null);
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(Vector3.UnitX, child.Forward);
        AssertClose(new Vector3(0, 0, 2), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
