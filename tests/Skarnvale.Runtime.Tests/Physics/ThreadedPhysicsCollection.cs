namespace Skarnvale.Runtime.Tests.Physics;

/// <summary>
/// Tests that step physics on Jitter's thread pool, which is one per process and must not be used by
/// two steps at once: they run alone, never beside another test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ThreadedPhysicsCollection
{
    public const string Name = "threaded physics";
}
