using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Platform.Ads.Desktop;

/// <summary>
/// The desktop network's callbacks, each due at a time of the network's clock. Due callbacks are handed
/// in order to a worker thread, as a real SDK answers on its own threads. With waiting, the caller
/// blocks until they have run, which makes tests and headless runs repeat exactly. With more than one
/// thread, each frame's callbacks are dealt out to that many workers running at once, in no set order.
/// Schedule from any thread; deliver from one thread (the main thread, once per frame).
/// </summary>
internal sealed class AdCallbackQueue(int threads = 1)
{
    private readonly object gate = new();
    private readonly List<(double Due, long Order, Action Action)> pending = new();
    private long order;
    private Task delivering = Task.CompletedTask;

    public int Count
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>Nothing is waiting and no batch is still running.</summary>
    public bool Idle
    {
        get { lock (gate) return pending.Count == 0 && delivering.IsCompleted; }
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
            due = TakeDue(now);
        }
        int workers = Math.Clamp(due.Count, 1, Math.Max(1, threads));
        var done = new Task[workers];
        for (int w = 0; w < workers; w++) done[w] = RunOnWorker(due, w, workers);
        delivering = workers == 1 ? done[0] : Task.WhenAll(done);
        if (wait) delivering.Wait();
    }

    /// <summary>Runs every <paramref name="step"/>-th callback from <paramref name="first"/> on a pool thread.</summary>
    private static Task RunOnWorker(List<Action> due, int first, int step)
    {
        // Queued to the pool rather than run as a task: waiting on a task may run it inline, on the waiting thread.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            for (int i = first; i < due.Count; i += step)
            {
                try { due[i](); }
                catch (Exception e) { Log.Exception(e, "An advert callback failed"); }
            }
            done.SetResult();
        });
        return done.Task;
    }

    /// <summary>The due callbacks in order, out of the queue. Apart from <see cref="Deliver"/>: its lambdas capture
    /// the time, and a captured parameter costs an allocation on every call, due or not.</summary>
    private List<Action> TakeDue(double now)
    {
        var ready = pending.Where(p => p.Due <= now).OrderBy(p => p.Due).ThenBy(p => p.Order).ToList();
        pending.RemoveAll(p => p.Due <= now);
        return ready.ConvertAll(p => p.Action);
    }

    private bool AnyDue(double now)
    {
        foreach (var p in pending)
            if (p.Due <= now) return true;
        return false;
    }
}
