namespace Skarnvale.Game.Level.Course;

/// <summary>Drops its object onto the ground when the level is created: add it to any placed template (a landmark, a house).</summary>
public sealed class SnapToGround : CoursePiece
{
    protected override void Build()
    {
    }
}
