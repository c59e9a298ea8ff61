using System.Numerics;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Runtime.Tests.Physics;

/// <summary>
/// Jitter's table of broad-phase pairs, walked in every step, is kept as small as its pairs need; what
/// collides still collides, whether the table has been shrunk or has had to grow again.
/// </summary>
public sealed class PairTableTests
{
    /// <summary>A floor and a field of overlapping static posts: every post pairs with its neighbours as it is added.</summary>
    private static PhysicsScene Posts()
    {
        var scene = new PhysicsScene();
        scene.Ground(size: 200);
        for (int x = 0; x < 30; x++)
            for (int z = 0; z < 30; z++)
                scene.Object($"Post{x}-{z}", new Vector3(x * 1.5f - 60, 1, z * 1.5f - 60)).AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        return scene;
    }

    [Fact]
    public void Pairs_left_from_loading_static_pieces_are_pruned_and_the_table_shrinks_to_its_least()
    {
        using var scene = Posts();
        scene.World.Sync();
        var tree = scene.World.Jitter.DynamicTree;
        Assert.True(tree.HashSetInfo.Count > 1000, $"{tree.HashSetInfo.Count} pairs after loading");

        scene.Run(4);
        Assert.Equal(PairTable.FewestSlots, tree.HashSetInfo.TotalSize);
        Assert.Equal(0, tree.Proxies.ActiveCount);
    }

    [Fact]
    public void A_static_piece_added_after_the_table_shrank_stays_inactive_and_still_stops_a_box_driven_into_it()
    {
        using var scene = Posts();
        scene.Run(4);
        var wall = scene.Object("Wall", new Vector3(0, 1, 20)).AddComponent<BoxCollider>();
        wall.Size = new Vector3(10, 2, 0.3f);
        var box = scene.Box("Crate", new Vector3(0, 0.5f, 10), Vector3.One, 20);
        scene.Engine.Tick(1 / 60f);
        box.Velocity = new Vector3(0, 0, 12);
        scene.Run(2);

        var tree = scene.World.Jitter.DynamicTree;
        Assert.Equal(1, tree.Proxies.ActiveCount);
        Assert.Equal(PairTable.FewestSlots, tree.HashSetInfo.TotalSize);
        Assert.InRange(box.Position.Z, 18, 19.4f);
    }

    [Fact]
    public void More_awake_pairs_than_the_least_table_holds_grow_it_and_every_box_still_lands_on_the_floor()
    {
        using var scene = new PhysicsScene();
        scene.World.Threading = PhysicsThreading.SingleThreaded;
        scene.Ground(size: 200);
        scene.Run(4);
        var tree = scene.World.Jitter.DynamicTree;
        Assert.Equal(PairTable.FewestSlots, tree.HashSetInfo.TotalSize);

        // Boxes close enough that each pairs with its neighbours and the floor: several hundred pairs.
        var boxes = new List<RigidBody>();
        for (int x = 0; x < 12; x++)
            for (int z = 0; z < 12; z++)
                boxes.Add(scene.Box($"Box{x}-{z}", new Vector3(x * 1.05f, 0.6f, z * 1.05f), Vector3.One));
        scene.Run(0.5f);
        Assert.True(tree.HashSetInfo.TotalSize > PairTable.FewestSlots, $"table of {tree.HashSetInfo.TotalSize} slots for {tree.HashSetInfo.Count} pairs");
        scene.Run(2.5f);
        Assert.All(boxes, b => Assert.InRange(b.Position.Y, 0.49f, 0.51f));
    }
}
