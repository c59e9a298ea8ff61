namespace Skarnvale.Game.Tests;

/// <summary>
/// Tests that touch the game's class-wide state (manager instances, shared flags) run one at a time,
/// after the parallel ones.
/// </summary>
[CollectionDefinition("Game statics", DisableParallelization = true)]
public sealed class GameStaticsCollection
{
}
