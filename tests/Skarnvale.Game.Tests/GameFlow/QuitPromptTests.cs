/*
 * Presses the back key through a FlowFixture and follows the quit prompt as it opens, slows time,
 * hides controls and closes again. Most tests start from InLevel, which loads level 3 and wires a
 * counted pedal; the menu test loads the menu scene instead, because closing there also restores
 * the banner. The prompt's state is visible in three places that have to agree:
 * preCloseWindow.Instance, the manager's isPreClose and the static preclosefix.preclose.
 */
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.GameFlow;

/// <summary>The back key, the quit prompt and the controls it hides.</summary>
[Collection("Game statics")]
public class QuitPromptTests
{
    /// <summary>A level on screen with the accelerator pedal wired to the manager; counts its releases.</summary>
    private static (FlowFixture f, Func<int> releases) InLevel()
    {
        var f = new FlowFixture().Started();
        f.Manager.loadLevel("3");
        // The level counts as ready only when it is loaded and the object tagged Loading has gone,
        // so no key press lands during the load.
        f.TickUntil(() => f.IsLoaded("3") && f.Engine.FindWithTag("Loading") == null);
        var pedal = f.Add<EventTrigger>("Accelerator");
        int released = 0;
        pedal.AddListener(PointerEventKind.PointerExit, _ => released++);
        f.Manager.AcceleratorEventTrigger = pedal;
        // Calls made while loading are dropped, so the tests see only what their own key presses
        // cause.
        f.Calls.Clear();
        // The counter is returned as a delegate because a plain int would be copied here and stay
        // at 0.
        return (f, () => released);
    }

    [Fact]
    public void BackDuringPlayOpensThePromptAndNearlyStopsTimeBackAgainCloses()
    {
        var (f, releases) = InLevel();
        using var _ = f;

        f.PressBack();
        Assert.NotNull(preCloseWindow.Instance);
        Assert.True(f.Manager.isPreClose);
        // Time is slowed to 0.0001 and not to 0, which keeps this state apart from a level that
        // was already stopped.
        Assert.Equal(0.0001f, f.Engine.Clock.TimeScale);
        Assert.True(preclosefix.preclose);
        Assert.Equal(1, releases());
        Assert.Equal(new[] { "HideBanner" }, f.Calls);

        // The prompt has to outlast a few idle frames, so that only a new press closes it.
        f.Tick(3);
        Assert.NotNull(preCloseWindow.Instance);

        f.PressBack();
        Assert.Null(preCloseWindow.Instance);
        Assert.False(f.Manager.isPreClose);
        Assert.False(preclosefix.preclose);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.Null(f.Engine.Find("QuitPrompt"));
        // Closing in a level never brings the banner back.
        Assert.DoesNotContain("ShowBanner", f.Calls);
    }

    [Fact]
    public void BackWhileTimeIsStoppedLeavesItStoppedWhenThePromptCloses()
    {
        var (f, _) = InLevel();
        using var __ = f;
        // With the scale already 0, opening must not raise it to 0.0001 and closing must not set
        // it to 1, or a stopped level would start running behind its own screen.
        f.Engine.Clock.TimeScale = 0f;

        f.PressBack();
        Assert.True(f.Manager.toma);
        Assert.Equal(0f, f.Engine.Clock.TimeScale);

        f.PressBack();
        Assert.Null(preCloseWindow.Instance);
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
    }

    [Fact]
    public void BackOverTheInterstitialWaitScreenOpensNothingButReleasesThePedals()
    {
        var (f, releases) = InLevel();
        using var _ = f;
        // An object with this name is enough to block the prompt; no advert has to be running.
        SceneObject.Create(f.Engine, "InterstitialWait");

        f.PressBack();

        Assert.Null(preCloseWindow.Instance);
        Assert.False(f.Manager.isPreClose);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.Equal(1, releases());
    }

    [Fact]
    public void OneBackPressNeverOpensAndClosesInTheSameFrame()
    {
        var (f, _) = InLevel();
        using var __ = f;

        for (int press = 1; press <= 4; press++)
        {
            f.PressBack();
            // Presses 1 and 3 open the prompt, 2 and 4 close it. The check is repeated after an
            // extra tick to catch a late second toggle.
            bool open = press % 2 == 1;
            Assert.Equal(open, preCloseWindow.Instance != null);
            f.Tick();
            Assert.Equal(open, preCloseWindow.Instance != null);
        }
        Assert.Single(f.Engine.Scenes.KeptScene.RootObjects, r => r.Name == "GameManager");
    }

    [Fact]
    public void MenuCommandClosesThePromptAndOnTheMenuBringsTheBannerBack()
    {
        using var f = new FlowFixture().Started();
        f.Engine.Scenes.Load("menu");
        f.PressBack();
        Assert.NotNull(preCloseWindow.Instance);
        f.Calls.Clear();

        // The same close_preclose name closes the prompt through MenuControl but leaves it open
        // through UICONTROL, as the next test shows.
        f.Add<MenuControl>("Close", m => m.screenName = "close_preclose").Run();

        Assert.Null(preCloseWindow.Instance);
        Assert.False(preclosefix.preclose);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.Equal(new[] { "RefreshCrossPromotion", "ShowBanner" }, f.Calls);
    }

    [Fact]
    public void UiClosePrecloseOnlyRefreshesCrossPromotion()
    {
        var (f, _) = InLevel();
        using var __ = f;
        f.PressBack();
        f.Calls.Clear();

        f.Add<UICONTROL>("Close", u => u.ScreenName = "close_preclose").click();
        f.Tick();

        // The prompt must still be up after a full tick, so a close delayed by one frame would be
        // caught too.
        Assert.NotNull(preCloseWindow.Instance);
        Assert.True(f.Manager.isPreClose);
        Assert.Equal(new[] { "RefreshCrossPromotion" }, f.Calls);
    }

    [Fact]
    public void ThePromptSurvivesALevelLoad()
    {
        var (f, _) = InLevel();
        using var __ = f;
        f.PressBack();

        f.Manager.loadLevel("5");
        f.TickUntil(() => f.IsLoaded("5"));

        // Level 5 has replaced level 3 by now, and the next press must still reach the same prompt
        // and remove it.
        Assert.NotNull(f.Engine.Find("QuitPrompt"));
        f.PressBack();
        Assert.Null(f.Engine.Find("QuitPrompt"));
    }

    [Fact]
    public void PreclosefixHidesItsControlsWhileThePromptIsUp()
    {
        var (f, _) = InLevel();
        using var __ = f;
        var pedals = SceneObject.Create(f.Engine, "Pedals");
        f.Add<preclosefix>("Fix", p => p.ui = pedals);
        f.Tick();
        Assert.True(pedals.ActiveSelf);

        f.PressBack();
        // The extra tick gives the component a frame to follow the prompt before the pedals are
        // checked.
        f.Tick();
        Assert.False(pedals.ActiveSelf);

        f.PressBack();
        f.Tick();
        Assert.True(pedals.ActiveSelf);
    }

    [Fact]
    public void WithoutAPromptTemplateTheBackKeyIsAnErrorLineAndTimeRuns()
    {
        var (f, _) = InLevel();
        using var __ = f;
        f.Manager.preCloseScreen = null;

        f.PressBack();

        // A failed opening must leave no half-open state: isPreClose stays false and time keeps
        // its normal scale.
        Assert.False(f.Manager.isPreClose);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.Contains(f.Errors, e => e.Contains("no quit prompt template"));
    }

    [Fact]
    public void TheGamepadBackButtonOpensThePromptToo()
    {
        var (f, _) = InLevel();
        using var __ = f;
        f.PressBack(Runtime.Input.Key.PadBack);
        Assert.NotNull(preCloseWindow.Instance);
    }
}
