using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Tests.Vehicles;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Tests.GameFlow;

/// <summary>The player's own controls: rebinding, refusals, storage across a restart, and the options screen's list.</summary>
[Collection("Game statics")]
public sealed class ControlBindingsTests
{
    private static ControlAction Action(string label) => ControlBindings.Actions.Single(a => a.Label == label);

    private sealed class Keys : IInputSource
    {
        public readonly HashSet<Key> Held = new();
        public void Poll(InputState state, Clock clock)
        {
            foreach (var k in Enum.GetValues<Key>()) state.SetKey(k, Held.Contains(k));
        }
    }

    [Fact]
    public void AReboundKeyDrivesTheCarAfterARestart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "skarnvale-controls-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var settings = new SqliteSettings(dir))
            using (var engine = new Engine(services: new EngineServices { Settings = settings }))
                Assert.Null(engine.GetSystem<ControlBindings>().Rebind(Action("Gas"), Key.U));

            using var stored = new SqliteSettings(dir);
            using var fx = new CarFixture(services: new EngineServices { Settings = stored }, before: e => e.GetSystem<ControlBindings>());
            var keys = new Keys();
            fx.Engine.InputSource = keys;
            fx.Run(0.5f);
            keys.Held.Add(Key.W); // no longer the gas
            fx.Run(1f);
            Assert.InRange(fx.Controller.CurrentSpeed, -0.5f, 0.5f);
            keys.Held.Clear();
            keys.Held.Add(Key.U);
            fx.Run(2f);
            Assert.True(fx.Controller.CurrentSpeed > 3f, $"speed {fx.Controller.CurrentSpeed}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("Wings", Key.K, "Nose up")]         // the flying car's own key
    [InlineData("Wings", Key.P, "Pause")]           // a key used everywhere
    [InlineData("Pause", Key.PadNorth, "Wings")]    // a pad button
    [InlineData("Steer / roll right", Key.J, "Steer / roll left")]
    [InlineData("Hover: climb", Key.W, "Gas")]      // the gas also pushes the hover vehicle
    [InlineData("Hover, 2nd car: steer left", Key.D, "Hover, 2nd car: steer right")]
    public void AKeyAnotherActionHasIsRefusedWithAMessage(string action, Key key, string holder)
    {
        using var engine = new Engine();
        var controls = engine.GetSystem<ControlBindings>();
        string? refusal = controls.Rebind(Action(action), key);
        Assert.NotNull(refusal);
        Assert.Contains(holder, refusal);
        Assert.Equal(AxisBinding.Defaults, engine.Input.Bindings);
        Assert.Equal("", engine.Services.Settings.GetString(ControlBindings.StoredKey));
    }

    [Fact]
    public void VehiclesNeverUsedTogetherMayShareAKey()
    {
        using var engine = new Engine();
        var controls = engine.GetSystem<ControlBindings>();
        Assert.Null(controls.Rebind(Action("Hover: climb"), Key.K)); // the flying car's nose up, never read in the hover
        Assert.Equal(new[] { Key.K }, controls.KeysOf(Action("Hover: climb"), pad: false));
        Assert.Contains(Key.PadDpadUp, controls.KeysOf(Action("Hover: climb"), pad: true));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.F11)]
    [InlineData(Key.PadBack)]
    public void KeysTheGameKeepsAreRefused(Key key)
    {
        using var engine = new Engine();
        Assert.Contains("kept for", engine.GetSystem<ControlBindings>().Rebind(Action("Boost"), key));
    }

    [Fact]
    public void ResetBringsTheDefaultsBackAndABadStoredLineKeepsItsDefaults()
    {
        using var engine = new Engine();
        var controls = engine.GetSystem<ControlBindings>();
        Assert.Null(controls.Rebind(Action("Boost"), Key.N));
        Assert.Null(controls.Rebind(Action("Boost"), Key.PadLeftShoulder));
        Assert.Equal(new[] { Key.N }, controls.KeysOf(Action("Boost"), pad: false));
        Assert.Equal(new[] { Key.PadLeftShoulder }, controls.KeysOf(Action("Boost"), pad: true));
        controls.ResetToDefaults();
        Assert.Equal(AxisBinding.Defaults, engine.Input.Bindings);

        var read = ControlBindings.Read("Boost=;Nope\nWings=;G\nbroken line\nxx=J;L\n");
        Assert.Equal(AxisBinding.Defaults.Single(b => b.Name == "Boost"), read.Single(b => b.Name == "Boost"));
        Assert.Equal(new[] { Key.G }, read.Single(b => b.Name == "Wings").Positive);
        Assert.Equal(new[] { Key.J }, read.Single(b => b.Name == "xx").Negative);
        Assert.Equal(2.5f, read.Single(b => b.Name == "xx").Sensitivity); // the ramp stays
    }
}
