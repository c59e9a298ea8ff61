/*
 * Plays level 3 of the real content and checks that pausing stops the clock, the car and the
 * sound, and that resuming, leaving for the levels menu or opening the quit prompt treats the
 * pause correctly. The constructor does the long way in for each test: load the start scene, ask
 * the manager for level 3, press Play and wait until the first advert is gone. The tests then hand
 * key taps or button presses to a scripted input source, which passes them on at the next frame.
 * Dispose ends the engine and resets the static game state.
 */
using System.Numerics;
using Skarnvale.Game.Ads;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Tests.GameFlow;

/// <summary>Level 3 played, paused by its button, the P key and the pad's Start, and resumed.</summary>
[Collection("Game statics")]
public sealed class PauseScreenTests : IDisposable
{
    /// <summary>
    /// The content is loaded once and shared by the tests, while xUnit creates a new instance of
    /// this class, and so a new engine, for each test case.
    /// </summary>
    private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
    private readonly Engine engine;
    private readonly Keys keys = new();

    /// <summary>Key taps, and a finger that presses a button this frame and lifts it the next.</summary>
    private sealed class Keys : IInputSource
    {
        public readonly List<Key> Taps = new();
        /// <summary>
        /// The button to press at the next poll, or null; Poll clears it once the finger is down.
        /// </summary>
        public UiRect? Press;
        /// <summary>
        /// Where the finger went down in the previous frame, in window coordinates, or null when no
        /// touch is open.
        /// </summary>
        private Vector2? lift;

        public void Poll(InputState state, Clock clock)
        {
            foreach (var k in Taps) state.QueuePress(k);
            Taps.Clear();
            // The lift is handled before a new press. The other way round, a touch would begin and
            // end within the same poll instead of one frame apart.
            if (lift is { } up)
            {
                state.AddTouch(new Touch(0, up, Vector2.Zero, TouchPhase.Ended));
                lift = null;
            }
            if (Press is { } rect)
            {
                // The button's rectangle is in reference screen units, but touches are given in
                // window coordinates.
                var at = ReferenceScreen.ToWindow(rect.ScreenRect.Centre, state.ScreenSize);
                state.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
                lift = at;
                Press = null;
            }
        }
    }

    /// <summary>
    /// Needs two frames: the finger goes down in the first and comes up in the second. Both have
    /// run when it returns, so the click has already taken effect.
    /// </summary>
    private void Click(string button)
    {
        keys.Press = engine.Find(button)!.GetComponent<UiRect>();
        engine.Tick(HeadlessHost.FrameTime);
        engine.Tick(HeadlessHost.FrameTime);
    }

    public PauseScreenTests()
    {
        GameStatics.Reset();
        engine = new Engine(Library);
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        engine.InputSource = keys;
        Assert.NotNull(engine.Scenes.Load(0)); // the start scene, with the game manager
        Run(0.5f);
        tik.Instance!.loadLevel("3");
        // Waits for the level to be there and the loading root to be gone, for at most 600 frames.
        // If that isn't enough, the search for the Play button below fails.
        for (int i = 0; i < 600 && (engine.Scenes.GetLoaded("3") == null || engine.FindWithTag(tik.LoadingScene) != null); i++) engine.Tick(HeadlessHost.FrameTime);
        // Calls the button's click handler by name, without a touch.
        engine.Find("Level/LevelUI/Menu/Panel/Play")!.Invoke("UICONTROL.click");
        Run(0.5f);
        Assert.NotNull(engine.Find("Level/LevelUI/Game"));
        // The first play's advert and its wait screen come and go before the tests press keys.
        for (int i = 0; i < 600 && (engine.Find(tik.InterstitialWaitName) != null || AdMob_Manager.instance?.intIsVisible.Any(v => v) == true); i++)
            engine.Tick(HeadlessHost.FrameTime);
    }

    public void Dispose()
    {
        engine.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Turns seconds into whole frames at 60 a second and drops any remainder; 0.5 gives 30 frames.
    /// </summary>
    private void Run(float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60); i++) engine.Tick(HeadlessHost.FrameTime);
    }

    /// <summary>
    /// Searched anew at each use, so it doesn't hold on to an object from before a change of scene.
    /// </summary>
    private PauseScreen Pause => engine.FindComponent<PauseScreen>()!;
    private CarController Car => engine.FindComponent<CarController>()!;

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.PadStart)]
    [InlineData(Key.None)] // the on-screen button
    public void PausingStopsTheClockAndTheCarAndResumingStartsThem(Key key)
    {
        // Full throttle for two seconds, because a car that stands still would pass the check that
        // pausing stops it.
        engine.Input.SetAxis("Vertical", 1f);
        Run(2f);
        var moving = Car.Body!.Velocity;
        Assert.True(moving.Length() > 3f);

        if (key == Key.None) Click("Level/LevelUI/Game/Pause");
        else keys.Taps.Add(key);
        // A key tap is only polled in this frame. For the button, Click has already run its two
        // frames and this is one more.
        engine.Tick(HeadlessHost.FrameTime);
        Assert.True(Pause.IsPaused);
        Assert.NotNull(engine.Find("Resume"));
        Assert.Equal(0f, engine.Clock.TimeScale);
        Assert.True(engine.GetSystem<AudioSystem>().Paused);

        var at = Car.Transform.Position;
        double time = engine.Clock.Time;
        Run(2f);
        // Position and time are compared without tolerance, since with a time scale of 0 neither
        // may move at all.
        Assert.Equal(at, Car.Transform.Position);
        Assert.Equal(time, engine.Clock.Time);

        if (key == Key.None) Click("Resume");
        else keys.Taps.Add(key);
        engine.Tick(HeadlessHost.FrameTime);
        Assert.False(Pause.IsPaused);
        Assert.Null(engine.Find("Resume"));
        Assert.Equal(1f, engine.Clock.TimeScale);
        Assert.False(engine.GetSystem<AudioSystem>().Paused);
        Run(0.5f);
        Assert.True(Vector3.Distance(at, Car.Transform.Position) > 1f, "the car drives on");
    }

    /// <summary>
    /// Leaving through Levels must also end the pause, or the menu group would be left with a
    /// stopped clock.
    /// </summary>
    [Fact]
    public void LevelsGoesBackToTheLevelsMenuGroupWithTheGameRunning()
    {
        keys.Taps.Add(Key.P);
        engine.Tick(HeadlessHost.FrameTime);
        Click("Levels");
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, engine.Clock.TimeScale);
        Assert.NotNull(engine.Find("Level/LevelUI/Menu"));
        Assert.Null(engine.Find("Level/LevelUI/Game"));
        keys.Taps.Add(Key.P); // no pause from the menu group
        engine.Tick(HeadlessHost.FrameTime);
        Assert.False(Pause.IsPaused);
    }

    [Fact]
    public void TheQuitPromptOverThePauseKeepsTheGameStopped()
    {
        keys.Taps.Add(Key.P);
        engine.Tick(HeadlessHost.FrameTime);
        keys.Taps.Add(Key.Escape);
        engine.Tick(HeadlessHost.FrameTime);
        Assert.NotNull(preCloseWindow.Instance);
        // The prompt normally slows the clock to a tiny value above zero; over a pause it must
        // stay at exactly 0.
        Assert.Equal(0f, engine.Clock.TimeScale);
        keys.Taps.Add(Key.Escape);
        engine.Tick(HeadlessHost.FrameTime);
        Assert.Null(preCloseWindow.Instance);
        // Closing the prompt must not set the scale to 1, as that would run the game behind the
        // pause screen. Only the P key below does so.
        Assert.Equal(0f, engine.Clock.TimeScale); // still paused
        keys.Taps.Add(Key.P);
        engine.Tick(HeadlessHost.FrameTime);
        Assert.Equal(1f, engine.Clock.TimeScale);
    }
}
