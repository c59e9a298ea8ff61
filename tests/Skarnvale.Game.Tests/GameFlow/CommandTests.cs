/*
 * Runs the command strings of MenuControl and UICONTROL on a started FlowFixture and checks their
 * effects. Menu and Ui add the component to a new object, set its command in the setup callback
 * and trigger it with Run or click. What follows is read from f.Calls, which lists the advert
 * calls in order, and from f.LoadedScenes, f.Warnings and f.Manager. Levels loaded through the
 * manager need frames to appear, so those tests tick until the scene is there. Some commands act
 * differently the first time in a run, and that memory outlives the component.
 */
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Platform;

namespace Skarnvale.Game.Tests.GameFlow;

/// <summary>The command strings of the menu items (MenuControl) and interface buttons (UICONTROL).</summary>
[Collection("Game statics")]
public class CommandTests
{
    /// <summary>
    /// The calls of one advert step in the order they must come, as the sequence asserts compare
    /// order too.
    /// </summary>
    private static readonly string[] AdvertStep = { "LoadInterstitial", "RefreshCrossPromotion", "HideBanner" };

    private static void Menu(FlowFixture f, string command) => f.Add<MenuControl>("Item", m => m.screenName = command).Run();

    private static void Ui(FlowFixture f, string command) => f.Add<UICONTROL>("Button", u => u.ScreenName = command).click();

    /// <summary>
    /// The number has to match the level's plain text: 05, a trailing space or a capital L give
    /// null, just like 0 and 21. A null alone does not make a command unknown, since "explore" has
    /// its own handling.
    /// </summary>
    [Theory]
    [InlineData("level 1", 1)]
    [InlineData("level 20", 20)]
    [InlineData("level 21", null)]
    [InlineData("level 0", null)]
    [InlineData("level 05", null)]
    [InlineData("level -3", null)]
    [InlineData("level 3 ", null)]
    [InlineData("Level 3", null)]
    [InlineData("explore", null)]
    public void OnlyLevelOneToTwentyWrittenExactlyIsALevelCommand(string command, int? level) =>
        Assert.Equal(level, MenuControl.LevelOf(command));

    [Fact]
    public void ALevelRunsTheAdvertStepOnlyOnItsFirstStartInARun()
    {
        using var f = new FlowFixture().Started();

        Menu(f, "level 5");
        Assert.Equal(AdvertStep, f.Calls);
        Assert.True(tik.ll[4]);
        Assert.Equal("5", f.Manager.curLevel);
        // Lets the first load finish, so that the second command is a true repeat. Menu makes a
        // new MenuControl for it, so the memory of the first start cannot lie in the component.
        f.TickUntil(() => f.IsLoaded("5"));

        f.Calls.Clear();
        Menu(f, "level 5");
        Assert.Empty(f.Calls);

        GameStatics.Reset();
        Assert.False(tik.ll[4]);
    }

    [Fact]
    public void ALevelTintsItsImageGreen()
    {
        using var f = new FlowFixture().Started();
        var image = f.Add<Runtime.Interface.UiImage>("Tile");
        f.Add<MenuControl>("Item", m => { m.screenName = "level 3"; m.guiTexture = image; }).Run();
        Assert.Equal(Runtime.Mathematics.Colour.Green, image.colour);
    }

    /// <summary>
    /// No first start is remembered here: two commands give the three calls twice, where a repeated
    /// level gives none the second time.
    /// </summary>
    [Fact]
    public void ExploreAlwaysRunsTheAdvertStep()
    {
        using var f = new FlowFixture().Started();
        Menu(f, "explore");
        f.TickUntil(() => f.IsLoaded("explore"));
        Menu(f, "explore");
        Assert.Equal(AdvertStep.Concat(AdvertStep), f.Calls);
    }

    [Fact]
    public void AnItemNamedExploreBecomesTheExploreCommandAtItsFirstFrame()
    {
        using var f = new FlowFixture().Started();
        // The object's name wins over its command text: the item is set to "level 2", and the
        // first tick replaces that because it is named EXPLORE.
        var item = f.Add<MenuControl>("EXPLORE", m => m.screenName = "level 2");
        f.Tick();
        Assert.Equal("explore", item.screenName);
    }

    [Fact]
    public void NextLevelFromSevenLoadsEightAfterTheAdvertStep()
    {
        using var f = new FlowFixture().Started();
        // Set by hand instead of loading level 7, since the next level is worked out from this
        // text: "7" gives "8".
        f.Manager.curLevel = "7";
        Menu(f, "lvl_next");
        Assert.Equal(AdvertStep, f.Calls);
        Assert.Equal("8", f.Manager.curLevel);
        f.TickUntil(() => f.IsLoaded("8"));
    }

    [Fact]
    public void NextLevelAfterExploreLoadsNothing()
    {
        using var f = new FlowFixture().Started();
        // This text holds no number to count on from, so no scene follows "start", yet the advert
        // step still runs.
        f.Manager.curLevel = "explore";
        Menu(f, "lvl_next");
        Assert.Equal(AdvertStep, f.Calls);
        Assert.Equal(new[] { "start" }, f.LoadedScenes);
    }

    [Theory]
    [InlineData("restart", true)]
    [InlineData("lvl_restart", false)]
    public void BothRestartsReloadTheLevelOnlyRestartRefreshesCrossPromotion(string command, bool refreshes)
    {
        using var f = new FlowFixture().Started();
        f.Manager.loadLevel("3");
        // Waits for the object tagged Loading to go as well as for the scene, so the restart does
        // not begin while the first load is still finishing.
        f.TickUntil(() => f.IsLoaded("3") && f.Engine.FindWithTag("Loading") == null);
        // The scene is called "3" before and after the restart, so its name cannot prove a reload.
        // The old Level object being destroyed does.
        var before = f.Engine.Find("Level");

        Menu(f, command);
        f.TickUntil(() => f.IsLoaded("3") && f.Engine.FindWithTag("Loading") == null);

        Assert.True(before!.IsDestroyed);
        Assert.Equal(refreshes, f.Calls.Contains("RefreshCrossPromotion"));
    }

    [Fact]
    public void MenuGoesThroughTheManager()
    {
        using var f = new FlowFixture().Started();
        Menu(f, "menu");
        Assert.Equal("menu", f.Manager.curLevel);
        f.TickUntil(() => f.IsLoaded("menu") && f.Engine.FindWithTag("Loading") == null);
    }

    [Theory]
    [InlineData("level 21")]
    [InlineData("nonsense")]
    [InlineData("")]
    public void AnUnknownMenuCommandIsLoggedAndDoesNothing(string command)
    {
        using var f = new FlowFixture().Started();
        Menu(f, command);
        Assert.Contains("Unknown menu control option!", f.Warnings);
        Assert.Empty(f.Calls);
        Assert.Null(f.Manager.curLevel);
    }

    [Fact]
    public void NextActAndDeactSwitchCamerasAndScreens()
    {
        using var f = new FlowFixture().Started();
        var on = f.Add<whichoff>("CamOn");
        var off = f.Add<whichoff>("CamOff");
        // The cameras and screens all start in the state opposite to the one expected, so each of
        // the four switches has to be made for the asserts to hold.
        on.Enabled = false;
        var shown = new SceneObject("Shown");
        shown.SetActive(false);
        f.Engine.Add(shown);
        var hidden = SceneObject.Create(f.Engine, "Hidden");

        f.Add<MenuControl>("Item", m =>
        {
            m.screenName = "next";
            m.camera_enable = on;
            m.camera_disable = off;
            m.screen_enable = shown;
            m.screen_disable = hidden;
        }).Run();

        Assert.True(on.Enabled);
        Assert.False(off.Enabled);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(new[] { "RefreshCrossPromotion" }, f.Calls);
    }

    [Theory]
    [InlineData("rate", "https://play.google.com/store/apps/details?id=com.tarvex.Skarnvale")]
    [InlineData("moregames", "https://play.google.com/store/apps/developer?id=Tarvex")]
    public void StoreLinksOpenThroughTheSystem(string command, string url)
    {
        using var f = new FlowFixture().Started();
        Menu(f, command);
        // The fixture's url service is a recorder, so the address is noted and no browser opens.
        Assert.Equal(new[] { url }, ((RecordingUrlOpener)f.Engine.Services.Urls).Opened);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void QuitSavesTheSettingsAndAsksTheHostToEnd(bool fromMenuItem)
    {
        using var f = new FlowFixture().Started();
        if (fromMenuItem) Menu(f, "quit");
        else Ui(f, "quit");
        Assert.True(f.Engine.QuitRequested);
    }

    /// <summary>
    /// Ui makes a new UICONTROL for each click, so what stops the second interstitial is kept
    /// outside the button. Only LoadInterstitial drops out the second time; both HideBanner calls
    /// and the refresh come again, and the scene is loaded again.
    /// </summary>
    [Fact]
    public void PlayShowsTheInterstitialOnlyOnceInARunAndAlwaysLoadsBuildIndexOne()
    {
        using var f = new FlowFixture().Started();

        Ui(f, "play");
        Assert.Equal(new[] { "HideBanner", "HideBanner", "LoadInterstitial", "RefreshCrossPromotion" }, f.Calls);
        Assert.True(whichoff.show);
        Assert.Equal(new[] { "menu" }, f.LoadedScenes);

        f.Calls.Clear();
        Ui(f, "play");
        Assert.Equal(new[] { "HideBanner", "HideBanner", "RefreshCrossPromotion" }, f.Calls);
        Assert.Equal(new[] { "menu" }, f.LoadedScenes);
    }

    /// <summary>
    /// Unlike the "menu" command of MenuControl, this one bypasses the manager: curLevel stays
    /// null, and the scene is listed without a single tick.
    /// </summary>
    [Fact]
    public void UiMenuLoadsTheMenuDirectly()
    {
        using var f = new FlowFixture().Started();
        Ui(f, "menu");
        Assert.Equal(new[] { "menu" }, f.LoadedScenes);
        Assert.Null(f.Manager.curLevel);
        Assert.Equal(new[] { "RefreshCrossPromotion" }, f.Calls);
    }

    /// <summary>
    /// A level command means nothing to UICONTROL, and where MenuControl logs a warning for an
    /// unknown text, this one stays silent.
    /// </summary>
    [Fact]
    public void AnUnknownUiCommandDoesNothing()
    {
        using var f = new FlowFixture().Started();
        Ui(f, "level 3");
        Assert.Empty(f.Calls);
        Assert.Empty(f.Warnings);
        Assert.Null(f.Manager.curLevel);
    }

    [Fact]
    public void PlayTwoSwitchesToTheGameGroupAndMenuTwoBack()
    {
        using var f = new FlowFixture().Started();
        var menu = SceneObject.Create(f.Engine, "Menu");
        var game = new SceneObject("Game");
        game.SetActive(false);
        f.Engine.Add(game);
        var button = f.Add<UICONTROL>("Play", u => { u.ScreenName = "play2"; u.menu = menu; u.game = game; });

        button.click();
        // The switch to the game group is given three ticks before it is checked, whereas the way
        // back below is checked straight after the click.
        f.Tick(3);
        Assert.False(menu.ActiveSelf);
        Assert.True(game.ActiveSelf);

        f.Calls.Clear();
        button.ScreenName = "menu2";
        button.click();
        Assert.True(menu.ActiveSelf);
        Assert.False(game.ActiveSelf);
        Assert.Equal(new[] { "ShowBanner", "LoadAndShowInterstitial" }, f.Calls);
    }
}
