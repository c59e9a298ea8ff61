namespace Skarnvale.Game.Services;

/// <summary>How far the rating prompt has got with this player, kept across runs. The order matters: it only moves on.</summary>
public enum RatingPromptStage
{
    NotAsked = 0,
    FirstAsked = 1,
    RepeatAsked = 2,
    LeaveRatingAsked = 3,

    /// <summary>The player agreed to rate: never asked again.</summary>
    Rated = 4,
}
