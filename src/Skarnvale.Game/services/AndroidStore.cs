namespace Skarnvale.Game.Services;

/// <summary>The store a build targets; set on the scene object when the build is made.</summary>
public enum AndroidStore
{
    GooglePlay = 0,
    AmazonAppStore = 1,

    /// <summary>The multi-store distribution portal.</summary>
    UDP = 2,
    NotSpecified = 3,
}
