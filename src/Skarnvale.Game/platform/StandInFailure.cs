namespace Skarnvale.Game.Platform;

/// <summary>How a desktop stand-in of an outside service misbehaves on purpose, so every failure path can be reached.</summary>
public enum StandInFailure
{
    /// <summary>Works as the real service would.</summary>
    None,

    /// <summary>The service is not there (not installed, no file, no class).</summary>
    Absent,

    /// <summary>Requests fail with an error.</summary>
    Error,

    /// <summary>Requests are cancelled.</summary>
    Cancelled,

    /// <summary>Requests succeed, but only after <see cref="StandInTiming.SlowDelay"/>.</summary>
    Slow,
}
