namespace Skarnvale.Game.Ads;

/// <summary>The SDK callbacks of one advert that change its slot or pay.</summary>
internal enum AdvertCallback
{
    Loaded = 1,
    Opened = 2,
    Rewarded = 4,
    Closed = 8,
    FailedToLoad = 16,
    FailedToShow = 32,
}

/// <summary>
/// Which callbacks one advert object has already delivered. An SDK may deliver one twice, from any
/// thread; only the first of each kind counts, so an advert pays at most once and raises each event once.
/// </summary>
internal sealed class AdvertCallbacks
{
    private int taken;

    /// <summary>True the first time <paramref name="callback"/> arrives for this advert, false after.</summary>
    public bool First(AdvertCallback callback)
    {
        int bit = (int)callback;
        return (Interlocked.Or(ref taken, bit) & bit) == 0;
    }
}
