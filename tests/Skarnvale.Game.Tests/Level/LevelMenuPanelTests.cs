using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;

namespace Skarnvale.Game.Tests.Level;

/// <summary>A real level before Play: the car stays held behind the menu panel, and Enter, the pad's A or a click on Play start the level.</summary>
[Collection("Game statics")]
public sealed class LevelMenuPanelTests : IDisposable
{
    private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());

    private readonly Engine engine;
    private readonly Keys keys = new();

    /// <summary>A keyboard or pad that taps one key in the next frame, as the window reports a press.</summary>
    private sealed class Keys : IInputSource
    {
        public Key Press;

        public void Poll(InputState state, Clock clock)
        {
            if (Press != Key.None) state.QueuePress(Press);
            Press = Key.None;
        }
    }

    public LevelMenuPanelTests()
    {
        VehicleStatics.Reset();
        Skarnvale.Game.GameFlow.GameStatics.Reset();
        engine = new Engine(Library) { InputSource = keys };
        GameSetup.Configure(engine, new LaunchOptions { Headless = true, Game = new Dictionary<string, string> { ["ads-off"] = "" } });
        Assert.NotNull(engine.Scenes.Load("1"));
    }

    public void Dispose()
    {
        engine.Dispose();
        Skarnvale.Game.GameFlow.GameStatics.Reset();
        VehicleStatics.Reset();
    }

    private void Run(float seconds)
    {
        for (int i = 0; i < seconds * 60; i++) engine.Tick(HeadlessHost.FrameTime);
    }

    private Vector3 CarPosition => engine.FindComponent<CarController>()!.Body!.Position;

    private bool Playing => engine.FindComponent<Skarnvale.Game.Level.Course.CourseRun>()!.Running;

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.PadSouth)]
    [InlineData(Key.None)] // a click on the Play button
    public void TheCarIsHeldUntilPlayIsPressed(Key key)
    {
        Run(0.5f);
        var start = CarPosition;
        engine.Input.SetAxis("Vertical", 1f);
        Run(2f);
        Assert.False(Playing);
        Assert.True(Vector3.Distance(start, CarPosition) < 0.3f, $"the car drove {Vector3.Distance(start, CarPosition):0.0} m behind the menu");

        if (key == Key.None) engine.Find("Level/LevelUI/Menu/Panel/Play")!.Invoke("UICONTROL.click");
        else keys.Press = key;
        Run(2f);
        Assert.True(Playing);
        Assert.True(Vector3.Distance(start, CarPosition) > 5f, "the car drives once Play is pressed");
    }
}
