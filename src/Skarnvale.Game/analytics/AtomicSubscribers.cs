namespace Skarnvale.Game.Analytics;

/// <summary>
/// Adds and removes subscribers of class-wide notifications from any thread without locks: the new
/// list is swapped in only if nobody changed it meanwhile, otherwise the change is tried again.
/// </summary>
internal static class AtomicSubscribers
{
    public static void Add<T>(ref T? list, T? handler) where T : Delegate
    {
        if (handler == null) return;
        T? seen = Volatile.Read(ref list);
        while (true)
        {
            var next = (T)Delegate.Combine(seen, handler);
            var before = Interlocked.CompareExchange(ref list, next, seen);
            if (ReferenceEquals(before, seen)) return;
            seen = before;
        }
    }

    public static void Remove<T>(ref T? list, T? handler) where T : Delegate
    {
        if (handler == null) return;
        T? seen = Volatile.Read(ref list);
        while (true)
        {
            var next = (T?)Delegate.Remove(seen, handler);
            var before = Interlocked.CompareExchange(ref list, next, seen);
            if (ReferenceEquals(before, seen)) return;
            seen = before;
        }
    }
}
