/*
 * Checks that the game options are stored, read back, limited to valid values and applied at once,
 * and that the options screen shows and changes them. The first tests use the small in-memory game
 * and work on GameOptions directly or through the screen's button methods. The last two load the
 * real content, because the controls list and the panel layout belong to its start scene. Those
 * open the screen and run a frame before they look at it. Volumes are process-wide, which is why
 * the checks read AudioSettings as well as the options object.
 */
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;

namespace Skarnvale.Game.Tests.GameFlow;

/// <summary>The options: stored, read back, and applied at once.</summary>
[Collection("Game statics")]
public class OptionsTests
{
    /// <summary>
    /// The detected tier is 1 in each row. Automatic therefore ends at tier 1 and 60 frames a
    /// second, the same as High, and only Low changes the outcome, to tier 0 and -1.
    /// </summary>
    [Theory]
    [InlineData(GraphicsQuality.Automatic, 1, 60)]
    [InlineData(GraphicsQuality.Low, 0, -1)]
    [InlineData(GraphicsQuality.High, 1, 60)]
    public void GraphicsQualityOverridesTheDetectedTierAtOnce(GraphicsQuality quality, int tier, int frameRate)
    {
        using var f = new FlowFixture(graphicsTier: 1).Started();
        var options = f.Engine.GetSystem<GameOptions>();

        options.SetGraphics(quality);

        Assert.Equal(tier, options.EffectiveGraphicsTier);
        // The choice changes the effective tier only; the detected one stays as it was, so
        // Automatic can return to it.
        Assert.Equal(1, f.Engine.Services.System.GraphicsTier);
        Assert.Equal(frameRate, f.Engine.Clock.TargetFrameRate);
        Assert.Equal((int)quality, f.Engine.Services.Settings.GetInt(GameOptions.GraphicsKey));
    }

    [Fact]
    public void AStoredChoiceStillOverridesATierTheWindowLoweredBeforeTheFirstFrame()
    {
        // The fixture isn't started, so no frame has run when the tier is lowered.
        using var f = new FlowFixture(graphicsTier: 1);
        f.Engine.Services.Settings.SetInt(GameOptions.GraphicsKey, (int)GraphicsQuality.High);
        // A second options object is built by hand because the stored choice must be there when
        // the constructor reads it. The tier drops afterwards: the detected tier follows to 0,
        // while the stored High keeps the effective one at 1.
        var options = new GameOptions(f.Engine);
        f.Engine.Services.System.GraphicsTier = 0;
        Assert.Equal(0, options.DetectedGraphicsTier);
        Assert.Equal(1, options.EffectiveGraphicsTier);
    }

    [Fact]
    public void HighOnALowTierMachineRunsAtTheHigherSettings()
    {
        using var f = new FlowFixture(graphicsTier: 0).Started();
        Assert.Equal(0.05f, f.Engine.Clock.FixedDeltaTime);
        f.Engine.GetSystem<GameOptions>().SetGraphics(GraphicsQuality.High);
        Assert.Equal(0.033333335f, f.Engine.Clock.FixedDeltaTime);
        // Going back to Automatic must bring back the detected tier's step of 0.05, which shows
        // that High didn't overwrite the detected tier.
        f.Engine.GetSystem<GameOptions>().SetGraphics(GraphicsQuality.Automatic);
        Assert.Equal(0.05f, f.Engine.Clock.FixedDeltaTime);
    }

    [Fact]
    public void StoredChoicesAreReadAtStartAndBadOnesFallBack()
    {
        using var f = new FlowFixture(lib => { }, graphicsTier: 1);
        var stored = f.Engine.Services.Settings;
        stored.SetFloat(GameOptions.MasterVolumeKey, 0.3f);
        // A volume of 7 is above the range and is read as 1; the graphics value 42 below names no
        // quality and is read as Automatic.
        stored.SetFloat(GameOptions.MusicVolumeKey, 7f);
        stored.SetInt(GameOptions.FullScreenKey, 1);
        stored.SetInt(GameOptions.GraphicsKey, 42);

        var options = new GameOptions(f.Engine);

        Assert.Equal(0.3f, options.MasterVolume, 4);
        Assert.Equal(1f, options.MusicVolume);
        Assert.True(options.FullScreen);
        Assert.Equal(GraphicsQuality.Automatic, options.Graphics);
        // Building the options is enough to apply the stored volume; no setter has been called.
        Assert.Equal(0.3f, AudioSettings.MasterVolume, 4);
    }

    [Fact]
    public void VolumeButtonsStepByATenthAndStopAtTheEnds()
    {
        using var f = new FlowFixture().Started();
        var screen = f.Add<OptionsScreen>("Options");
        var options = f.Engine.GetSystem<GameOptions>();

        // Ten steps lead from 1 to 0, and the two extra ones must not go below it. Two steps up
        // then give 0.2, which would come out lower if the volume had gone negative.
        for (int i = 0; i < 12; i++) screen.MasterVolumeDown();
        Assert.Equal(0f, options.MasterVolume);
        screen.MasterVolumeUp();
        screen.MasterVolumeUp();
        Assert.Equal(0.2f, options.MasterVolume, 4);
        Assert.Equal(0.2f, f.Engine.Services.Settings.GetFloat(GameOptions.MasterVolumeKey), 4);
        Assert.Equal(0.2f, AudioSettings.MasterVolume, 4);

        screen.ToggleFullScreen();
        Assert.True(options.FullScreen);
        Assert.Equal(1, f.Engine.Services.Settings.GetInt(GameOptions.FullScreenKey));
    }

    /// <summary>Key taps as the window queues them.</summary>
    private sealed class Taps : IInputSource
    {
        /// <summary>
        /// Each key is queued for one frame only, as Poll empties the list.
        /// </summary>
        public readonly List<Key> Keys = new();
        /// <summary>
        /// Unlike the keys, this value is sent again at each poll until the test sets it back to
        /// zero.
        /// </summary>
        public float RightStickY;
        public void Poll(InputState state, Runtime.Frame.Clock clock)
        {
            foreach (var k in Keys) state.QueuePress(k);
            Keys.Clear();
            state.SetPadAxis(PadAxis.RightY, RightStickY);
        }
    }

    [Fact]
    public void TheControlsListShowsEveryActionRebindsByKeyAndScrolls()
    {
        using var engine = new Runtime.Frame.Engine(Runtime.Content.ContentLibrary.Load(Runtime.Content.ContentLibrary.FindDefaultRoot()));
        GameSetup.Configure(engine, new Runtime.Hosting.LaunchOptions { Headless = true });
        var taps = new Taps();
        engine.InputSource = taps;
        Assert.NotNull(engine.Scenes.Load("start"));
        engine.Tick(1f / 60f);
        var screen = engine.Scenes.GetLoaded("start")!.RootObjects.Single(o => o.Name == "Options").GetComponent<OptionsScreen>()!;
        screen.Open();
        engine.Tick(1f / 60f);

        // Finds the row by its action text, not its position, and reads the label afresh on each
        // call, so it shows the state after the latest frame. Single throws if no row or more than
        // one has that text.
        string Cell(string action, string column) =>
            engine.Find("Options/Panel/ControlsList")!.Transform.Children
                .Select(t => t.SceneObject)
                .Single(r => r.Transform.Find("Action")!.SceneObject.GetComponent<UiText>()!.text == action)
                .Transform.Find(column + "/Label")!.SceneObject.GetComponent<UiText>()!.text;

        Assert.Equal(ControlBindings.Actions.Count, engine.Find("Options/Panel/ControlsList")!.Transform.Children.Count);
        Assert.Equal("J / A / ←", Cell("Steer / roll left", "Key"));
        Assert.Equal("right trigger", Cell("Gas", "Pad"));
        Assert.Equal("F", Cell("Wings", "Key"));
        Assert.Equal("Y", Cell("Wings", "Pad"));
        Assert.Equal(10, screen.VisibleRows);
        // Rows outside the visible ten are still children of the list but inactive, so this asks
        // for the active flag, not whether the row exists.
        bool GarageShown() => engine.Find("Options/Panel/ControlsList")!.Transform.Children.Select(t => t.SceneObject)
            .Single(r => r.Transform.Find("Action")!.SceneObject.GetComponent<UiText>()!.text == "Garage: next vehicle").ActiveSelf;
        Assert.False(GarageShown()); // below the fold until scrolled

        // StartCapture takes the index in the full list of actions, not the index among the
        // visible rows.
        int wings = ControlBindings.Actions.ToList().FindIndex(a => a.Label == "Wings");
        screen.StartCapture(wings, pad: false);
        engine.Tick(1f / 60f);
        Assert.Equal("press a key", Cell("Wings", "Key"));
        taps.Keys.Add(Key.G);
        engine.Tick(1f / 60f);
        Assert.Equal("G", Cell("Wings", "Key"));
        Assert.Contains("now G", engine.Find("Options/Panel/Message")!.GetComponent<UiText>()!.text);

        screen.StartCapture(wings, pad: false);
        // K already belongs to "Nose up", so the capture is refused: the cell keeps G and the
        // message names the action that holds the key.
        taps.Keys.Add(Key.K);
        engine.Tick(1f / 60f);
        Assert.Equal("G", Cell("Wings", "Key"));
        Assert.Contains("Nose up", engine.Find("Options/Panel/Message")!.GetComponent<UiText>()!.text);

        // A gamepad cell takes a stick too: pulled back for nose down, the stick is read the other way round.
        screen.StartCapture(ControlBindings.Actions.ToList().FindIndex(a => a.Label == "Nose down"), pad: true);
        taps.RightStickY = -0.9f;
        engine.Tick(1f / 60f);
        // The stick is let go here, or the next poll would still report it as pulled.
        taps.RightStickY = 0f;
        Assert.Equal("right stick \u2195 inv.", Cell("Nose down", "Pad"));
        Assert.Contains("now right stick", engine.Find("Options/Panel/Message")!.GetComponent<UiText>()!.text);

        // Twenty steps are more than the list needs, so the first visible row must stop where the
        // last ten rows fill the view. With 25 actions that would be row index 15, and the range
        // would read 16–25 of 25.
        for (int i = 0; i < 20; i++) screen.ScrollDown();
        Assert.Equal(ControlBindings.Actions.Count - screen.VisibleRows, screen.FirstVisibleRow);
        Assert.True(GarageShown());
        int rows = ControlBindings.Actions.Count;
        Assert.Equal($"{rows - 9}–{rows} of {rows}", engine.Find("Options/Panel/ScrollRange")!.GetComponent<UiText>()!.text);
    }

    /// <summary>
    /// On the reference screen (the window scales it uniformly, so 1280×720, 1024×576 and 1920×1080
    /// look the same): the options panel's pieces overlap nothing but their own parts, stay inside the
    /// panel and keep above the bottom banner's 70 px.
    /// </summary>
    [Fact]
    public void TheOptionsScreenLaysOutWithoutOverlapsAndClearOfTheBanner()
    {
        using var engine = new Runtime.Frame.Engine(Runtime.Content.ContentLibrary.Load(Runtime.Content.ContentLibrary.FindDefaultRoot()));
        GameSetup.Configure(engine, new Runtime.Hosting.LaunchOptions { Headless = true });
        Assert.NotNull(engine.Scenes.Load("start"));
        engine.Tick(1f / 60f);
        var options = engine.Scenes.GetLoaded("start")!.RootObjects.Single(o => o.Name == "Options");
        options.GetComponent<OptionsScreen>()!.Open();
        engine.Tick(1f / 60f);

        var panel = UiRect.ScreenRectOf(engine.Find("Options/Panel")!);
        // Y grows upwards, so this is the panel's lower edge; 78 leaves 8 px above the banner's
        // 70.
        Assert.True(panel.Y >= 78, $"the panel reaches down to {panel.Y}");
        // The leaves: every button, and every text that is not a button's label.
        var pieces = options.GetComponentsInChildren<UiButton>().Select(b => b.SceneObject)
            .Concat(options.GetComponentsInChildren<UiText>().Select(t => t.SceneObject).Where(o => o.Transform.Parent?.SceneObject.GetComponent<UiButton>() == null))
            .Where(o => o.Transform.Find("Label") == null || o.GetComponent<UiButton>() != null)
            .Distinct().Select(o => (o, r: UiRect.ScreenRectOf(o))).ToList();
        // Guards the loops below, which would pass without checking anything if the search found
        // no pieces.
        Assert.True(pieces.Count > 40);
        foreach (var (o, r) in pieces)
        {
            Assert.True(r.X >= panel.X && r.XMax <= panel.XMax && r.Y >= panel.Y && r.YMax <= panel.YMax, $"{o.Name} at {r} leaves the panel {panel}");
            foreach (var (p, q) in pieces)
            {
                // A piece may cover its own children or parent, so related pairs are skipped along
                // with the piece itself.
                if (p == o || p.Transform.IsChildOf(o.Transform) || o.Transform.IsChildOf(p.Transform)) continue;
                // Two rectangles overlap when they do so on both axes, and the half pixel lets
                // neighbours touch. If one ends at x = 100 and the next starts there, 100 < 99.5
                // is false and no overlap is reported.
                bool overlap = r.X < q.XMax - 0.5f && q.X < r.XMax - 0.5f && r.Y < q.YMax - 0.5f && q.Y < r.YMax - 0.5f;
                Assert.False(overlap, $"{Path(o)} {r} overlaps {Path(p)} {q}");
            }
        }
    }

    /// <summary>
    /// Builds the full path from the root by recursion, so a failure tells pieces of the same name
    /// apart.
    /// </summary>
    private static string Path(Runtime.Objects.SceneObject o) => o.Transform.Parent == null ? o.Name : Path(o.Transform.Parent.SceneObject) + "/" + o.Name;
}
