using System.Reflection;
using Jitter2.Collision;

namespace Skarnvale.Runtime.Physics;

/// <summary>
/// Keeps Jitter's table of broad-phase pairs no larger than the pairs in it need. Jitter never lets the
/// table go under 16,384 slots and walks every slot in each step to find the pairs to collide: with one
/// car among a level's static pieces about twenty pairs are in it, and the walk was a fifth of the car
/// level's frame. Jitter's own resize (which rehashes every pair) shrinks it here; when pairs pile up
/// (a level loading, a heap of awake bodies) Jitter grows it again as it always does.
/// </summary>
internal sealed class PairTable
{
    /// <summary>Jitter prunes 1/128 of the table in each step: a table under 128 slots would never be pruned.</summary>
    internal const int FewestSlots = 256;

    /// <summary>As Jitter shrinks its own: once the pairs fill less than an eighth, to a quarter full.</summary>
    private const int ShrinkBelow = 8, FillTo = 4;

    private readonly DynamicTree tree;
    private readonly Action<int> resize;

    public PairTable(DynamicTree tree)
    {
        this.tree = tree;
        // The table and its resize are Jitter's internals, looked up once; a Jitter without them fails here, loudly.
        const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;
        object pairs = typeof(DynamicTree).GetField("potentialPairs", Inside)?.GetValue(tree)
            ?? throw new MissingFieldException(nameof(DynamicTree), "potentialPairs");
        var method = pairs.GetType().GetMethod("Resize", Inside, [typeof(int)])
            ?? throw new MissingMethodException(pairs.GetType().Name, "Resize");
        resize = method.CreateDelegate<Action<int>>(pairs);
    }

    /// <summary>Shrinks the table when the pairs in it fill less than an eighth of it; true when it did.</summary>
    public bool Trim()
    {
        var (slots, count) = tree.HashSetInfo;
        if (slots <= FewestSlots || count * ShrinkBelow >= slots) return false;
        int size = FewestSlots;
        while (size < count * FillTo) size *= 2;
        resize(size);
        return true;
    }
}
