namespace Skarnvale.Game.Platform;

/// <summary>How long the stand-ins take to answer: real services answer later, on their own threads.</summary>
public static class StandInTiming
{
    public static readonly TimeSpan ShortDelay = TimeSpan.FromMilliseconds(20);
    public static readonly TimeSpan SlowDelay = TimeSpan.FromSeconds(2);

    public static TimeSpan For(StandInFailure failure) => failure == StandInFailure.Slow ? SlowDelay : ShortDelay;

    /// <summary>Runs <paramref name="work"/> on a worker thread after the delay that <paramref name="failure"/> asks for.</summary>
    public static Task Later(StandInFailure failure, Action work) =>
        Task.Delay(For(failure)).ContinueWith(_ => work(), TaskScheduler.Default);
}
