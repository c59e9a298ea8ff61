namespace Skarnvale.Runtime.Routines;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits one frame; the others wait for the end of
/// the frame, scaled or real seconds, an asynchronous operation, or another routine.
/// </summary>
public static class Wait
{
    /// <summary>Waits one frame (same as yielding null).</summary>
    public static readonly object? Frame = null;

    /// <summary>Resumes after this frame has been drawn.</summary>
    public static readonly EndOfFrameWait EndOfFrame = new();

    /// <summary>Resumes after this many seconds of scaled game time (never while the time scale is 0).</summary>
    public static SecondsWait Seconds(float seconds) => new(seconds, scaled: true);

    /// <summary>Resumes after this many seconds of real time, whatever the time scale.</summary>
    public static SecondsWait RealSeconds(float seconds) => new(seconds, scaled: false);

    /// <summary>Resumes once <paramref name="condition"/> holds, tested once per frame.</summary>
    public static UntilWait Until(Func<bool> condition) => new(condition);
}

public sealed class EndOfFrameWait
{
    internal EndOfFrameWait() { }
}

public sealed class SecondsWait
{
    internal SecondsWait(float seconds, bool scaled)
    {
        Seconds = seconds;
        Scaled = scaled;
    }

    public float Seconds { get; }
    public bool Scaled { get; }
}

public sealed class UntilWait
{
    internal UntilWait(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Work that finishes in a later frame (a scene load, a web request).</summary>
public abstract class AsyncOperation
{
    private volatile bool isDone;

    public bool IsDone => isDone;

    /// <summary>From 0 to 1.</summary>
    public virtual float Progress => isDone ? 1f : 0f;

    /// <summary>Callbacks run on the main thread when the operation completes.</summary>
    public event Action<AsyncOperation>? Completed;

    protected internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        Completed?.Invoke(this);
    }
}
