using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Platform;

/// <summary>The main-thread dispatcher as a component: posts to the engine's main-thread queue, drained once per frame.</summary>
public sealed class MainThreadDispatcher : Behaviour, IMainThreadDispatcher
{
    /// <summary>Safe from any thread.</summary>
    public void Enqueue(Action action) => Engine.MainThread.Post(action);
}
