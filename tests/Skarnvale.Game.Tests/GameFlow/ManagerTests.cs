/*
 * Checks what the game manager sets up when it starts, how it reads and stores its progress
 * counter, when a failure advert falls due and that a second manager never takes over. Each test
 * makes its own fixture, and Started runs the first frame in which the manager applies its
 * settings. Anything that must be in place before that start, such as the graphics tier or extra
 * scenes, is therefore set before Started is called.
 */
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.GameFlow;

/// <summary>The game manager's start-up, progress counter, failure cadence and single instance.</summary>
[Collection("Game statics")]
public class ManagerTests
{
    /// <summary>
    /// Tier 0 takes the longer step, leaves the frame rate at -1 and keeps the anti-aliasing it
    /// finds. Tiers 1 and 3 share one set of values, with a frame cap of four steps, about 0.133
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(0, 0.05f, 0.15f, -1, 7)]
    [InlineData(1, 0.033333335f, 4 * 0.033333335f, 60, 2)]
    [InlineData(3, 0.033333335f, 4 * 0.033333335f, 60, 2)]
    public void GraphicsTierSetsStepFrameCapFrameRateAndAntiAliasing(int tier, float step, float maxFrame, int frameRate, int antiAliasing)
    {
        using var f = new FlowFixture(graphicsTier: tier);
        // The value 7 is put in before the manager starts, so the tier 0 row can tell an untouched
        // setting from a written one; the other rows expect it replaced by 2.
        f.Engine.Services.System.AntiAliasing = 7;
        f.Started();
        Assert.Equal(step, f.Engine.Clock.FixedDeltaTime);
        Assert.Equal(maxFrame, f.Engine.Clock.MaximumDeltaTime, 6);
        Assert.Equal(frameRate, f.Engine.Clock.TargetFrameRate);
        Assert.Equal(antiAliasing, f.Engine.Services.System.AntiAliasing);
        Assert.Equal(-1, f.Engine.Services.System.SleepTimeout);
    }

    /// <summary>
    /// Text that holds a whole number counts as one, while other text and the fraction 2.5 give 1
    /// instead of being rounded or throwing.
    /// </summary>
    public static TheoryData<string, Action<IStoredSettings>, int> StoredProgress() => new()
    {
        { "absent", _ => { }, 1 },
        { "whole number", s => s.SetInt("los", 5), 5 },
        { "number as text", s => s.SetString("los", "7"), 7 },
        { "text", s => s.SetString("los", "lots"), 1 },
        { "fraction", s => s.SetFloat("los", 2.5f), 1 },
    };

    [Theory]
    [MemberData(nameof(StoredProgress))]
    public void LoadSaveDataReadsAStoredWholeNumberOrOne(string stored, Action<IStoredSettings> store, int expected)
    {
        using var f = new FlowFixture().Started();
        store(f.Engine.Services.Settings);
        f.Manager.loadSaveData();
        // The row's name is passed as the failure message, since the delegate in the row says
        // little by itself.
        Assert.True(expected == f.Manager.getLos(), stored);
    }

    [Fact]
    public void IncLosAfterAnAbsentKeyStoresTwo()
    {
        using var f = new FlowFixture().Started();
        f.Manager.loadSaveData();
        f.Manager.incLos();
        // An absent key counts as 1, so the first increase stores 2, and it is written to the
        // settings at once.
        Assert.Equal(2, f.Engine.Services.Settings.GetInt("los"));
        Assert.Equal(2, f.Manager.getLos());
    }

    /// <summary>
    /// The advert is due at 3 and 6 failures but not at 0, although 0 is a multiple of three too.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void FailureAdvertIsDueEveryThirdFailure(int failures, bool due)
    {
        using var f = new FlowFixture().Started();
        for (int i = 0; i < failures; i++) f.Manager.incTotalFails();
        Assert.Equal(due, f.Manager.shouldDisplayFailAd());
    }

    [Fact]
    public void AFailureAmountOfZeroNeverMakesAnAdvertDue()
    {
        using var f = new FlowFixture().Started();
        f.Manager.adPopFailsAmount = 0;
        for (int i = 0; i < 6; i++)
        {
            f.Manager.incTotalFails();
            Assert.False(f.Manager.shouldDisplayFailAd());
        }
    }

    /// <summary>
    /// Both orders of the two components are tried, because the newcomer must give way whichever of
    /// them is listed first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASecondManagerFromALaterSceneIsDestroyedAndNeverTheInstance(bool keeperFirst)
    {
        string first = keeperFirst ? "PersistentSingleton" : "tik";
        string second = keeperFirst ? "tik" : "PersistentSingleton";
        using var f = new FlowFixture(lib => lib.AddScene("again", $$"""
            objects:
              - name: GameManager
                components:
                  - type: {{first}}
                  - type: {{second}}
              - name: Level
            """));
        f.Started();
        var original = f.Manager;

        f.Engine.Scenes.Load("again");
        f.Tick(2);

        Assert.Same(original, tik.Instance);
        Assert.False(original.IsDestroyed);
        // The kept manager is the one root of that name left, while the rest of the newly loaded
        // scene stays.
        Assert.Single(f.Engine.Scenes.AllRoots(), r => r.Name == "GameManager");
        Assert.True(f.IsLoaded("again"));
    }
}
