namespace Skarnvale.Game.Platform.Review;

/// <summary>What the review client hands back for one sheet; opaque to the game and good for one launch.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int id) => Id = id;

    internal int Id { get; }

    /// <summary>Set once a sheet was launched with it.</summary>
    internal bool Used { get; set; }

    public override string ToString() => $"ReviewInfo #{Id}";
}
