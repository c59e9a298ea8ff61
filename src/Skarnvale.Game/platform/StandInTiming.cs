namespace Skarnvale.Game.Platform;

/// <summary>How long the stand-ins take to answer: real services answer later, on their own threads.</summary>
public static class StandInTiming
{
    public static readonly TimeSpan ShortDelay = TimeSpan.FromMilliseconds(20);
    public static readonly TimeSpan SlowDelay = TimeSpan.FromSeconds(2);

    private static int pending;

    public static TimeSpan For(StandInFailure failure) => failure == StandInFailure.Slow ? SlowDelay : ShortDelay;

    /// <summary>Answers still on their way.</summary>
    public static int Pending => Volatile.Read(ref pending);

    /// <summary>Runs <paramref name="work"/> on a worker thread after the delay that <paramref name="failure"/> asks for.</summary>
    public static Task Later(StandInFailure failure, Action work)
    {
        Interlocked.Increment(ref pending);
        return Task.Delay(For(failure)).ContinueWith(_ =>
        {
            try { work(); }
            finally { Interlocked.Decrement(ref pending); }
        }, TaskScheduler.Default);
    }

    /// <summary>Waits until every answer on its way has been given, so one run's late answers cannot reach the next.</summary>
    public static bool WaitForIdle(TimeSpan timeout) => SpinWait.SpinUntil(() => Pending == 0, timeout);
}
