/*
 * Times the play routine's loading overlay on the engine's real clock and checks which service
 * calls the routine makes. RunPlay starts a play and ticks until the overlay has come and gone.
 * The timed tests differ in whether whichoff.show is already set, which decides if the
 * interstitial wait runs. That flag and whichoff.reset are static, so the class belongs to the
 * serialized collection.
 */
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.GameFlow;

/// <summary>The play routine's overlay and its once-per-run interstitial wait.</summary>
[Collection("Game statics")]
public class PlayRoutineTests
{
    /// <summary>Real seconds from the overlay being shown to it going off (and whether it was shown at all).</summary>
    private static (double off, bool shown) RunPlay(FlowFixture f)
    {
        var overlay = f.Manager.loadingOverlay!;
        double shownAt = double.NaN;
        f.Manager.PlayGame();
        // The 600 ticks cap the wait, so an overlay that never goes off ends the test instead of
        // hanging it.
        for (int i = 0; i < 600; i++)
        {
            f.Tick();
            if (overlay.ActiveSelf && double.IsNaN(shownAt)) shownAt = f.Engine.Clock.RealTime;
            if (!double.IsNaN(shownAt) && !overlay.ActiveSelf) return (f.Engine.Clock.RealTime - shownAt, true);
        }
        // NaN sorts below every number, so a timed-out run fails the callers' InRange checks.
        return (double.NaN, !double.IsNaN(shownAt));
    }

    [Fact]
    public void TheFirstPlayWaitsOutTheInterstitialThenTakesItsStep()
    {
        using var f = new FlowFixture().Started();

        var (off, shown) = RunPlay(f);

        Assert.True(shown);
        // 3 s without an advert, then 1 + 3 frames, five frame ends and 0.5 s.
        Assert.InRange(off, 3.5, 3.72);
        Assert.True(whichoff.show);
        Assert.Equal(new[] { "HideBanner", "LoadInterstitial", "LoadInterstitial", "CancelInterstitial" }, f.Calls);
    }

    [Fact]
    public void ALaterPlayShowsTheOverlayForTwoFrameEndsAndHalfASecond()
    {
        using var f = new FlowFixture().Started();
        // Setting the flag by hand puts the routine in the state the first play leaves behind,
        // without running its wait.
        whichoff.show = true;

        var (off, shown) = RunPlay(f);

        Assert.True(shown);
        Assert.InRange(off, 0.52, 0.56);
        Assert.Equal(new[] { "HideBanner" }, f.Calls);
    }

    [Fact]
    public void WithoutAnOverlayPlaySkipsTheAdvertStepAndLeavesTheFlag()
    {
        using var f = new FlowFixture().Started();
        f.Manager.loadingOverlay = null;

        f.Manager.PlayGame();
        f.Tick(60);

        Assert.False(whichoff.show);
        Assert.Equal(new[] { "HideBanner" }, f.Calls);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void AWhichoffComponentClearsTheRefuelFlagAtItsFirstFrame()
    {
        using var f = new FlowFixture().Started();
        whichoff.reset = true;
        f.Add<whichoff>("Fuel");
        // Adding the component must not clear the flag yet; only the tick that follows does.
        Assert.True(whichoff.reset);
        f.Tick();
        Assert.False(whichoff.reset);
    }
}
