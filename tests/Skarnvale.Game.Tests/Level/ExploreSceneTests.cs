/*
 * Loads the shipped explore scene in a headless engine and checks that its fuel gauge object
 * exists but draws nothing. The game's static state is reset before and after, because other tests
 * share it.
 */
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.Level;

/// <summary>The explore level as it ships: no fuel to run out, so no fuel gauge on its play screen.</summary>
[Collection("Game statics")]
public sealed class ExploreSceneTests
{
    [Fact]
    public void ThePlayScreenDrawsNoFuelGauge()
    {
        GameStatics.Reset();
        using var engine = new Engine(ContentLibrary.Load(ContentLibrary.FindDefaultRoot()), new EngineServices { Settings = new MemorySettings() });
        RenderingSetup.Install(engine);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        Assert.NotNull(engine.Scenes.Load("explore"));
        // One frame runs first, so a component that switched the gauge on at startup would be
        // noticed.
        engine.Tick(HeadlessHost.FrameTime);
        var gauge = engine.Scenes.ActiveScene.RootObjects.Single(r => r.Name == "Level").Transform.Find("LevelUI/Game/FuelGauge")!.SceneObject;

        // The pattern groups as (UiImage or UiText) and Enabled, so disabled components of either
        // type are left out; inactive children are still searched.
        var drawn = gauge.GetComponentsInChildren<Behaviour>(includeInactive: true).Where(c => c is UiImage or UiText && c.Enabled);
        Assert.Empty(drawn);
        Assert.False(gauge.GetComponent<Game.Level.fuelbar>()!.Enabled);
        GameStatics.Reset();
    }
}
