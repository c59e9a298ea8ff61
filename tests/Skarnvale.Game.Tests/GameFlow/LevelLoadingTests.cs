/*
 * Drives the manager's loadLevel in a small in-memory game and checks which scenes are loaded,
 * where the marker object stands and which level is current. Each test builds its own fixture,
 * runs the start scene's first frame, asks for a level and then ticks frames, because the level
 * arrives some frames after the call returns. The usual end condition joins two facts: the level
 * scene is loaded and nothing tagged Loading is left. The manager instance and the probe journal
 * are static, so the class sits in a collection whose tests xUnit runs one after another.
 */
using System.Numerics;
using Skarnvale.Game.GameFlow;

namespace Skarnvale.Game.Tests.GameFlow;

/// <summary>loadLevel and the loading routine: the loading scene first, the level added, the loading root gone.</summary>
[Collection("Game statics")]
public class LevelLoadingTests
{
    private static Vector3 Marker(FlowFixture f) => f.Manager.nowlev!.Transform.Position;

    [Fact]
    public void ExploreLoadsAndLeavesTheMarkerWhereItWas()
    {
        using var f = new FlowFixture().Started();
        f.Manager.nowlev!.Transform.Position = new Vector3(4, 5, 6);

        f.Manager.loadLevel("explore");
        // The flag is already down when the call returns, although the level itself is only added
        // in later frames, so it can't be used to wait for the level.
        Assert.False(f.Manager.isLoading);
        f.TickUntil(() => f.IsLoaded("explore") && f.Engine.FindWithTag("Loading") == null);

        Assert.Equal(new Vector3(4, 5, 6), Marker(f));
        Assert.Equal("explore", f.Manager.curLevel);

        f.Manager.loadLevel("menu");
        f.TickUntil(() => f.IsLoaded("menu") && f.Engine.FindWithTag("Loading") == null);
        Assert.False(f.IsLoaded("explore"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ANumberedLevelMovesTheMarkerAndRestoresTimeAfterAPause()
    {
        using var f = new FlowFixture().Started();
        f.Engine.Clock.TimeScale = 0f;

        f.Manager.loadLevel("12");

        // No frame has run since the call, so loadLevel itself must move the marker (level 12
        // gives y = 12) and set the time scale back to 1.
        Assert.Equal(new Vector3(0, 12, 0), Marker(f));
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        f.TickUntil(() => f.IsLoaded("12"));
    }

    [Fact]
    public void TheLoadingSceneComesFirstThenTheLevelThenTheLoadingRootGoes()
    {
        using var f = new FlowFixture().Started();
        var journal = JournalProbe.Journal;
        // The handler is added after Started, so the start scene's own load stays out of the
        // journal. The list is fetched after the fixture is built because the fixture's
        // constructor replaces it.
        f.Engine.Scenes.SceneLoaded += (scene, mode) => journal.Add($"{scene.Name} {mode}");

        f.Manager.loadLevel("3");
        Assert.Equal(new[] { "Loading" }, f.LoadedScenes);
        Assert.NotNull(f.Engine.FindWithTag("Loading"));

        f.TickUntil(() => f.Engine.FindWithTag("Loading") == null);

        Assert.Equal(new[] { "Loading Single", "3 Additive", "Loading root destroyed" }, journal);
        // Only the loading scene's root object is destroyed; the scene stays in the list of loaded
        // scenes, ahead of the level.
        Assert.Equal(new[] { "Loading", "3" }, f.LoadedScenes);
        Assert.False(tik.Instance!.IsDestroyed);
    }

    [Fact]
    public void APendingInterstitialHoldsTheLevelBackForThreeSeconds()
    {
        using var f = new FlowFixture().Started();
        f.Manager.interstitialPending = true;

        f.Manager.loadLevel("3");
        // This is 174 frames, six short of the 180 that make three seconds at 60 frames a second.
        // The range of 1 to 12 further frames below allows some slack on either side of those six.
        f.Tick((int)(2.9f * 60));
        Assert.False(f.IsLoaded("3"));

        int more = f.TickUntil(() => f.IsLoaded("3"));
        Assert.InRange(more, 1, 12);
    }

    [Fact]
    public void ClearingThePendingInterstitialLetsTheLevelLoadAtOnce()
    {
        using var f = new FlowFixture().Started();
        f.Manager.interstitialPending = true;
        f.Manager.loadLevel("3");
        f.Tick(60);
        Assert.False(f.IsLoaded("3"));

        f.Manager.interstitialPending = false;
        // One second has passed, well short of the three-second limit, so a load within three
        // frames can only come from the cleared flag.
        Assert.InRange(f.TickUntil(() => f.IsLoaded("3")), 1, 3);
    }

    /// <summary>
    /// The replacement loading scene asks for level 8 in its OnCreate, which runs while
    /// loadLevel("3") is still creating that scene. The fixture applies the extra content after its
    /// own scenes, so this one takes the place of its "Loading" scene.
    /// </summary>
    [Fact]
    public void ALoadLevelMadeDuringAnotherIsDropped()
    {
        using var f = new FlowFixture(lib => lib.AddScene("Loading", """
            objects:
              - name: LoadingScreen
                tag: Loading
                components:
                  - type: ReentrantLoader
                    level: "8"
            """));
        f.Started();

        f.Manager.loadLevel("3");
        f.TickUntil(() => f.IsLoaded("3") && f.Engine.FindWithTag("Loading") == null);
        // The extra frames give a level 8 that was queued instead of dropped time to show up.
        f.Tick(5);

        Assert.Equal("3", f.Manager.curLevel);
        Assert.False(f.IsLoaded("8"));
        Assert.Equal(new Vector3(0, 3, 0), Marker(f));
    }

    [Fact]
    public void ANewerLoadReplacesOneStillWaitingSoOnlyOneLevelIsAdded()
    {
        using var f = new FlowFixture().Started();
        // The pending advert keeps level 3 waiting through the ten frames. It is cleared before
        // the second call so that a routine left over from level 3 would be free to add its level
        // too.
        f.Manager.interstitialPending = true;
        f.Manager.loadLevel("3");
        f.Tick(10);
        f.Manager.interstitialPending = false;

        f.Manager.loadLevel("5");
        f.TickUntil(() => f.IsLoaded("5") && f.Engine.FindWithTag("Loading") == null);
        f.Tick(5);

        Assert.Equal(new[] { "Loading", "5" }, f.LoadedScenes);
    }

    /// <summary>
    /// Between one and three frames pass before the second call, so it meets the first load at
    /// different stages. In each case level 3 must be missing from the end result, even if it was
    /// already requested.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ANewerLoadWinsOverAnOlderOneAlreadyAskedOfTheScenes(int framesBetween)
    {
        using var f = new FlowFixture().Started();
        f.Manager.loadLevel("3");
        f.Tick(framesBetween);
        f.Manager.loadLevel("5");
        f.TickUntil(() => f.IsLoaded("5") && f.Engine.FindWithTag("Loading") == null);
        f.Tick(5);

        Assert.Equal(new[] { "Loading", "5" }, f.LoadedScenes);
        Assert.Equal("5", f.Manager.curLevel);
    }

    [Fact]
    public void AMissingLevelIsAnErrorLineAndTheMenuComesBack()
    {
        using var f = new FlowFixture().Started();

        f.Manager.loadLevel("21");
        f.TickUntil(() => f.IsLoaded("menu") && f.Engine.FindWithTag("Loading") == null);

        Assert.Contains(f.Errors, e => e.Contains("Level '21' could not be loaded") && e.Contains("back to the menu"));
        Assert.Contains(f.Engine.Notices.Current, n => n.StartsWith("Level 21 could not be loaded"));
        Assert.Equal("menu", f.Manager.curLevel);
        // The marker was moved before the load failed, and the return to the menu leaves it at 21.
        Assert.Equal(new Vector3(0, 21, 0), Marker(f));
    }

    [Fact]
    public void AMissingMenuStaysOnTheLoadingScreenWithoutLooping()
    {
        // The component type is unknown, so the menu scene exists but can't be built.
        using var f = new FlowFixture(lib => lib.AddScene("menu", "objects: [ { name: Broken, components: [ { type: NoSuchThing } ] } ]"));
        f.Started();

        f.Manager.loadLevel("menu");
        f.Tick(30);

        // Thirty frames with exactly one such error line show that a failed menu isn't retried by
        // falling back to the menu again.
        Assert.Single(f.Errors, e => e.Contains("The menu could not be loaded"));
        Assert.NotNull(f.Engine.FindWithTag("Loading"));
    }
}
