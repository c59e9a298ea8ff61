using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Platform.Ads.Desktop;

/// <summary>
/// The desktop network's callbacks, each due at a time of the network's clock. Due callbacks are handed
/// in order to a worker thread, as a real SDK answers on its own threads. With waiting, the caller
/// blocks until they have run, which makes tests and headless runs repeat exactly.
/// Schedule from any thread; deliver from one thread (the main thread, once per frame).
/// </summary>
internal sealed class AdCallbackQueue
{
    private readonly object gate = new();
    private readonly List<(double Due, long Order, Action Action)> pending = new();
    private long order;
    private Task delivering = Task.CompletedTask;

    public int Count
    {
        get { lock (gate) return pending.Count; }
    }

    public void Schedule(double due, Action action)
    {
        lock (gate) pending.Add((due, order++, action));
    }

    public void Deliver(double now, bool wait)
    {
        // One batch at a time keeps the callbacks in order; a batch still running leaves the rest for later.
        if (!delivering.IsCompleted)
        {
            if (!wait) return;
            delivering.Wait();
        }
        List<Action> due;
        lock (gate)
        {
            // Called every frame: allocate nothing until something is due.
            if (!AnyDue(now)) return;
            var ready = pending.Where(p => p.Due <= now).OrderBy(p => p.Due).ThenBy(p => p.Order).ToList();
            pending.RemoveAll(p => p.Due <= now);
            due = ready.ConvertAll(p => p.Action);
        }
        // Queued to the pool rather than run as a task: waiting on a task may run it inline, on the waiting thread.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            foreach (var action in due)
            {
                try { action(); }
                catch (Exception e) { Log.Exception(e, "An advert callback failed"); }
            }
            done.SetResult();
        });
        delivering = done.Task;
        if (wait) delivering.Wait();
    }

    private bool AnyDue(double now)
    {
        foreach (var p in pending)
            if (p.Due <= now) return true;
        return false;
    }
}
