/*
 * Checks how saved progress picks the level to warm: 7 gives "7", 21 is held at "20", and zero,
 * negative or missing progress gives "1".
 */
using Skarnvale.Game.Level;
using Skarnvale.Game.Level.Course;
using Skarnvale.Runtime.Frame;

namespace Skarnvale.Game.Tests.Level;

public class LevelWarmUpTests
{
    [Theory]
    [InlineData(null, "1")]
    [InlineData(1, "1")]
    [InlineData(7, "7")]
    [InlineData(21, "20")]
    [InlineData(0, "1")]
    [InlineData(-4, "1")]
    public void The_level_warmed_is_the_highest_open_one(int? progress, string expected)
    {
        var engine = new Engine();
        // A null row leaves the key unset.
        if (progress is { } p) engine.Services.Settings.SetInt(LevelResults.ProgressKey, p);
        Assert.Equal(expected, LevelWarmUp.NextLevel(engine));
    }
}
