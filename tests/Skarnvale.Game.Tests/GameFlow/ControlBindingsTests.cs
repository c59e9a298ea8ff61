/*
 * Tests ControlBindings, the engine system that changes the keys, pad buttons and sticks of the
 * player's actions. Rebind and RebindPad return null when the change is made, or a message with
 * the reason when it is refused. An accepted change goes into engine.Input.Bindings and, as text,
 * into the settings under StoredKey. Write makes that text and Read turns it back into bindings,
 * which is how a later engine on the same settings gets them.
 */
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
    /// <summary>
    /// Single makes a label that is missing or used twice fail the test at once.
    /// </summary>
    private static ControlAction Action(string label) => ControlBindings.Actions.Single(a => a.Label == label);

    /// <summary>
    /// Input under the test's control: the keys in Held are down. Poll sets every key, not just the
    /// held ones, so a key taken out of Held is released at the next poll.
    /// </summary>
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
            // The first run ends with its engine and settings disposed, so the second can learn of
            // the new key only from the folder.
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
            // A second of W leaves the car all but standing, which shows that U replaced the
            // default key and was not added beside it.
            Assert.InRange(fx.Controller.CurrentSpeed, -0.5f, 0.5f);
            keys.Held.Clear();
            keys.Held.Add(Key.U);
            fx.Run(2f);
            Assert.True(fx.Controller.CurrentSpeed > 3f, $"speed {fx.Controller.CurrentSpeed}");
        }
        finally
        {
            // The using declarations inside the try block have been disposed by now, so the
            // settings are closed before their folder is deleted.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Two actions clash when one vehicle reads both, not only when they belong to the same group:
    /// W is refused for the hover's climb because the gas works there too. The last value is text
    /// the message must contain, so the player learns which action has the key.
    /// </summary>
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
        // A refusal must leave no trace, neither in the bindings in use nor in the stored text.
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
        // Keys and pad buttons are replaced separately, so the new key leaves the pad's button for
        // the same action in place.
        Assert.Contains(Key.PadDpadUp, controls.KeysOf(Action("Hover: climb"), pad: true));
    }

    [Fact]
    public void AStickPushedAgainstTheActionInvertsItAndIsStored()
    {
        using var engine = new Engine();
        var controls = engine.GetSystem<ControlBindings>();
        // Nose up is the negative end of "yy", but the stick is pushed to +0.9 for it, so the axis
        // becomes inverted and a stick at 1 reads as -1. Nose down is the other end of the same
        // axis, so it shows the same inverted stick.
        Assert.Null(controls.RebindPad(Action("Nose up"), PadAxis.RightY, 0.9f)); // pushed forward for nose up
        Assert.Equal("right stick \u2195 inv.", controls.PadAxisOf(Action("Nose down")));
        engine.Input.SetPadAxis(PadAxis.RightY, 1f);
        Assert.Equal(-1f, engine.Input.GetAxis("yy")); // negative "yy" lifts the nose

        // Gas on a stick pushed one way: the brake is the same stick pushed the other way.
        Assert.Null(controls.RebindPad(Action("Gas"), PadAxis.LeftY, -0.8f));
        // Gas is the positive end of "Vertical" and was set with a push to -0.8, so this axis is
        // inverted too: 0.7 the other way reads as -0.7, which is the brake.
        engine.Input.SetPadAxis(PadAxis.LeftY, 0.7f);
        Assert.Equal(-0.7f, engine.Input.GetAxis("Vertical"), 3);
        // Then the brake back on the left trigger: the gas keeps nothing of the stick but needs a trigger of its own.
        Assert.Null(controls.RebindPad(Action("Brake / reverse"), PadAxis.LeftTrigger, 1f));
        Assert.Null(controls.PadAxisOf(Action("Gas")));
        Assert.Equal("left trigger", controls.PadAxisOf(Action("Brake / reverse")));

        // Reading the stored text and writing it out again must give the same text as the bindings
        // in use, so nothing is lost on the way.
        var read = ControlBindings.Read(engine.Services.Settings.GetString(ControlBindings.StoredKey));
        Assert.Equal(ControlBindings.Write(engine.Input.Bindings), ControlBindings.Write(read));
        var yy = read.Single(b => b.Name == "yy");
        Assert.True(yy.PadInverted && yy.Pad == PadAxis.RightY);
        // A line stored before sticks could be rebound keeps the default stick.
        Assert.Equal(PadAxis.LeftX, ControlBindings.Read("xx=J;L\n").Single(b => b.Name == "xx").Pad);
    }

    [Theory]
    [InlineData("Gas", PadAxis.LeftTrigger, "Brake / reverse")]   // the other direction's trigger
    [InlineData("Steer / roll right", PadAxis.RightY, "Nose up")]  // a stick another axis has
    [InlineData("Wings", PadAxis.RightX, "takes a button")]        // a button action
    public void AStickOrTriggerThatCannotTakeTheActionIsRefused(string action, PadAxis axis, string reason)
    {
        using var engine = new Engine();
        var controls = engine.GetSystem<ControlBindings>();
        // A null answer would mean that the change was accepted, and it fails this assert as well.
        Assert.Contains(reason, controls.RebindPad(Action(action), axis, 1f));
        Assert.Equal(AxisBinding.Defaults, engine.Input.Bindings);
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
        // The key and the pad button were set by two calls, and the second did not push out the
        // first.
        Assert.Equal(new[] { Key.N }, controls.KeysOf(Action("Boost"), pad: false));
        Assert.Equal(new[] { Key.PadLeftShoulder }, controls.KeysOf(Action("Boost"), pad: true));
        controls.ResetToDefaults();
        Assert.Equal(AxisBinding.Defaults, engine.Input.Bindings);

        // Each line is read by itself, with the negative keys before the semicolon and the
        // positive ones after it. Boost names an unknown key and falls back to its defaults, Wings
        // gets G as its positive key, the line without an equals sign is passed over, and "xx"
        // still gets J as negative. The text holds no sensitivity, so 2.5 comes from the defaults.
        var read = ControlBindings.Read("Boost=;Nope\nWings=;G\nbroken line\nxx=J;L\n");
        Assert.Equal(AxisBinding.Defaults.Single(b => b.Name == "Boost"), read.Single(b => b.Name == "Boost"));
        Assert.Equal(new[] { Key.G }, read.Single(b => b.Name == "Wings").Positive);
        Assert.Equal(new[] { Key.J }, read.Single(b => b.Name == "xx").Negative);
        Assert.Equal(2.5f, read.Single(b => b.Name == "xx").Sensitivity); // the ramp stays
    }
}
