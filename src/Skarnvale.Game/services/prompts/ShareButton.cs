using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Services;

/// <summary>A "Share" button: tells friends which level was just finished, with the game's store page.</summary>
public sealed class ShareButton : Behaviour
{
    public string subject = "Skarnvale";

    /// <summary>"{level}" becomes the level just finished.</summary>
    public string message = "I just finished level {level} of Skarnvale, the car that unfolds its wings and flies!";

    public void Share()
    {
        if (ShareManager.instance is not { } share) return;
        string text = message.Replace("{level}", tik.Instance?.curLevel ?? "1", StringComparison.Ordinal);
        if (RatingPopupManager.instance?.RateLinkURL() is { Length: > 0 } link) text += " " + link;
        share.SharePrompt(text, subject, forceChooseShareApp: true, shareAppIcon: false);
    }
}
