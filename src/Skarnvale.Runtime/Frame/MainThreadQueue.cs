using System.Collections.Concurrent;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Runtime.Frame;

/// <summary>
/// First-in first-out actions posted from any thread and run on the main thread once per frame.
/// Actions posted while the queue drains run in the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> actions = new();

    public int Count => actions.Count;

    /// <summary>Posts an action; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Enqueue(action);
    }

    /// <summary>Runs the actions queued before this call. Main thread only.</summary>
    internal void Drain()
    {
        int count = actions.Count;
        for (int i = 0; i < count && actions.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "A queued main-thread action failed"); }
        }
    }
}
