namespace Skarnvale.Game.Platform.Share;

/// <summary>Where a share goes on a machine without the Android share sheet. Called on the main thread.</summary>
public interface IDesktopShare
{
    /// <summary>False when the text could not be handed on.</summary>
    bool Share(string message, string subject);
}
