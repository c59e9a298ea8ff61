using Skarnvale.Runtime.Routines;

namespace Skarnvale.Game.Platform.Review;

/// <summary>A review-client call under way; <see cref="Error"/> is final once <see cref="AsyncOperation.IsDone"/>.</summary>
public class ReviewOperation : AsyncOperation
{
    public ReviewErrorCode Error { get; private set; }

    /// <summary>Main thread only.</summary>
    internal void Finish(ReviewErrorCode error)
    {
        if (IsDone) return;
        Error = error;
        Complete();
    }
}

/// <summary>A review-client call that gives a result when it succeeds.</summary>
public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    /// <summary>Null unless the call ended without error.</summary>
    public T? Result { get; private set; }

    internal void Finish(ReviewErrorCode error, T? result)
    {
        if (IsDone) return;
        Result = error == ReviewErrorCode.NoError ? result : null;
        Finish(error);
    }
}
