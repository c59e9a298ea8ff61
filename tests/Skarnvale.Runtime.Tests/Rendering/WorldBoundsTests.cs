/*
 * Checks that a mesh renderer's world bounds are worked out from the current transforms and mesh,
 * by changing one input at a time and reading the bounds again.
 */
using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Tests.Rendering;

public class WorldBoundsTests
{
    [Fact]
    public void BoundsFollowTheObjectItsParentItsScaleAndItsMesh()
    {
        var engine = new Engine();
        var parent = SceneObject.Create(engine, "parent");
        var child = SceneObject.Create(engine, "child", Vector3.Zero, Quaternion.Identity, parent);
        var box = child.AddComponent<MeshRenderer>();
        box.shape = MeshShape.Box;
        box.size = new Vector3(2, 2, 2);
        Assert.Equal(Vector3.Zero, box.WorldBounds.Center);

        child.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 0), box.WorldBounds.Center);

        parent.Transform.Position = new Vector3(0, 10, 0);
        Assert.Equal(new Vector3(5, 10, 0), box.WorldBounds.Center);

        // The parent's scale doubles the child's offset as well as its size: the centre is 10 + 0
        // on Y and 2 × 5 on X, and the half-width 1 becomes 2.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(10, 10, 0), box.WorldBounds.Center);
        Assert.Equal(2f, box.WorldBounds.Extents.X, 3);

        // A mesh assigned directly replaces the box built from size: half of 4, doubled, is 4.
        box.Mesh = MeshFactory.Box(new Vector3(4, 4, 4));
        Assert.Equal(4f, box.WorldBounds.Extents.X, 3);
    }
}
