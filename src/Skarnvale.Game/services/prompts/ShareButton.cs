using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Services;

/// <summary>A "Share" button on an end screen: tells friends which level was just finished, with the game's store page.</summary>
public sealed class ShareButton : Behaviour
{
    public string subject = "Skarnvale";

    /// <summary>"{level}" becomes the numbered level just finished.</summary>
    public string message = "I just finished level {level} of Skarnvale, the car that unfolds its wings and flies!";

    /// <summary>For a level without a number (the free flight).</summary>
    public string freeFlightMessage = "I just flew all over the valley in Skarnvale, the car that unfolds its wings and flies!";

    public void Share()
    {
        if (ShareManager.instance is not { } share) return;
        string level = tik.Instance?.curLevel ?? "";
        string text = int.TryParse(level, out _) ? message.Replace("{level}", level, StringComparison.Ordinal) : freeFlightMessage;
        if (RatingPopupManager.instance?.RateLinkURL() is { Length: > 0 } link) text += " " + link;
        share.SharePrompt(text, subject, forceChooseShareApp: true, shareAppIcon: false);
    }
}
