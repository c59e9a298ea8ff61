namespace Skarnvale.Game.Services;

/// <summary>One open click lock: its message, whether its skip button may appear, and how long it has been up.</summary>
public sealed class ActiveClickLockStorage
{
    public string centerTextString = "";
    public bool showSkipAfterTime;

    /// <summary>Seconds of real time the lock has been up while the app was in front, since the last focus or pause change.</summary>
    public float visibleTime;

    /// <summary>This lock hid a wanted banner and owes it a show when it closes.</summary>
    internal bool hidBanner;
}
