/*
 * Checks the rules for medals, best results, level order and time text against settings held in
 * memory. LevelResults reads and writes those settings under keys made from the level's name, so
 * the tests can record finishes through it and also plant or delete stored values directly.
 * GameStatics is reset before and after each test because progress can live in static state as
 * well.
 */
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Level.Course;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Course;

/// <summary>Medals, best times and splits in the stored settings, and the order levels open in.</summary>
[Collection("Game statics")]
public sealed class ResultsTests : IDisposable
{
    /// <summary>
    /// A par of 60 s gives gold up to 60, silver at 75 and bronze at 96, limits included; 96.5 gets
    /// nothing.
    /// </summary>
    private static readonly ParTimes Par = ParTimes.For(60f);
    private readonly MemorySettings settings = new();
    private readonly LevelResults results;

    public ResultsTests()
    {
        GameStatics.Reset();
        results = new LevelResults(settings);
    }

    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData(45f, Medal.Gold)]
    [InlineData(60f, Medal.Gold)]
    [InlineData(60.1f, Medal.Silver)]
    [InlineData(75f, Medal.Silver)]
    [InlineData(90f, Medal.Bronze)]
    [InlineData(96f, Medal.Bronze)]
    [InlineData(96.5f, Medal.None)]
    [InlineData(float.NaN, Medal.None)]
    public void MedalsFollowTheParTimes(float seconds, Medal expected) => Assert.Equal(expected, Par.MedalFor(seconds));

    [Fact]
    public void FirstThenSlowerThenFasterFinish()
    {
        var first = results.RecordFinish("4", 70f, new[] { 20f, 45f }, Par);
        Assert.True(first.FirstFinish && first.NewBest);
        Assert.Equal(Medal.Silver, first.Medal);
        Assert.Equal(70f, results.BestTime("4"));
        Assert.Equal(new[] { 20f, 45f }, results.BestSplits("4"));

        // The returned medal is for this run alone, none at 100 s, while the stored time, splits
        // and medal stay those of the 70 s run.
        var slower = results.RecordFinish("4", 100f, new[] { 30f, 60f }, Par);
        Assert.False(slower.FirstFinish || slower.NewBest);
        Assert.Equal(Medal.None, slower.Medal);
        Assert.Equal(70f, slower.PreviousBest);
        Assert.Equal(70f, results.BestTime("4"));
        Assert.Equal(new[] { 20f, 45f }, results.BestSplits("4"));
        Assert.Equal(Medal.Silver, results.BestMedal("4"));

        // A better time replaces the splits along with it, so both stored values come from the
        // same run.
        var faster = results.RecordFinish("4", 55.5f, new[] { 18f, 40f }, Par);
        Assert.True(faster.NewBest && !faster.FirstFinish);
        Assert.Equal(Medal.Gold, faster.Medal);
        Assert.Equal(55.5f, results.BestTime("4"));
        Assert.Equal(new[] { 18f, 40f }, results.BestSplits("4"));
        Assert.Equal(Medal.Gold, results.BestMedal("4"));
    }

    [Fact]
    public void UnusableStoredResultsCountAsNone()
    {
        settings.SetString(LevelResults.BestKey("2"), "fast");
        // One unreadable entry discards the whole list, the good 1.5 included.
        settings.SetString(LevelResults.SplitsKey("2"), "1.5,x");
        settings.SetInt(LevelResults.MedalKey("2"), 9);
        Assert.Null(results.BestTime("2"));
        Assert.Empty(results.BestSplits("2"));
        Assert.Equal(Medal.None, results.BestMedal("2"));
        // With no readable best time the level counts as never finished, so this is a first
        // finish.
        Assert.True(results.RecordFinish("2", 80f, Array.Empty<float>(), Par).FirstFinish);
    }

    /// <summary>
    /// A numbered level is open once progress has reached its number; level 1 is open even at 0,
    /// and a name that is not a number is open too.
    /// </summary>
    [Theory]
    [InlineData("1", 0, true)]
    [InlineData("1", 1, true)]
    [InlineData("2", 1, false)]
    [InlineData("2", 2, true)]
    [InlineData("3", 2, false)]
    [InlineData("20", 20, true)]
    [InlineData("explore", 0, true)]
    public void LevelsOpenInOrder(string level, int progress, bool open) => Assert.Equal(open, LevelResults.IsOpen(level, progress));

    [Fact]
    public void FirstFinishesOpenTheNextLevelOnceWithoutAManager()
    {
        results.RecordFinish("1", 50f, Array.Empty<float>(), Par);
        Assert.Equal(2, settings.GetInt(LevelResults.ProgressKey));
        Assert.True(LevelResults.IsOpen("2", 2) && !LevelResults.IsOpen("3", 2));
        // A faster time, but not a first finish, so progress stays at 2.
        results.RecordFinish("1", 40f, Array.Empty<float>(), Par);
        Assert.Equal(2, settings.GetInt(LevelResults.ProgressKey));
        results.RecordFinish("2", 40f, Array.Empty<float>(), Par);
        Assert.Equal(3, settings.GetInt(LevelResults.ProgressKey));
        // Finishing an earlier level again never takes progress back.
        settings.DeleteKey(LevelResults.BestKey("1"));
        // With its best time deleted, level 1 counts as finished for the first time again. That
        // alone would give 2, but the higher stored 3 stays.
        results.RecordFinish("1", 40f, Array.Empty<float>(), Par);
        Assert.Equal(3, settings.GetInt(LevelResults.ProgressKey));
    }

    /// <summary>
    /// Rounding to tenths has to carry into the minutes: 59.96 reads "1:00.0", not "0:60.0". NaN
    /// gives dashes.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(62.44f, "1:02.4")]
    [InlineData(59.96f, "1:00.0")]
    [InlineData(float.NaN, "-:--.-")]
    public void TimesReadAsMinutesSecondsAndTenths(float seconds, string text) => Assert.Equal(text, ResultText.Time(seconds));
}
