using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Input;

namespace Skarnvale.Game.Tests.GameFlow;

/// <summary>The options: stored, read back, and applied at once.</summary>
[Collection("Game statics")]
public class OptionsTests
{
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
        Assert.Equal(1, f.Engine.Services.System.GraphicsTier);
        Assert.Equal(frameRate, f.Engine.Clock.TargetFrameRate);
        Assert.Equal((int)quality, f.Engine.Services.Settings.GetInt(GameOptions.GraphicsKey));
    }

    [Fact]
    public void AStoredChoiceStillOverridesATierTheWindowLoweredBeforeTheFirstFrame()
    {
        using var f = new FlowFixture(graphicsTier: 1);
        f.Engine.Services.Settings.SetInt(GameOptions.GraphicsKey, (int)GraphicsQuality.High);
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
        f.Engine.GetSystem<GameOptions>().SetGraphics(GraphicsQuality.Automatic);
        Assert.Equal(0.05f, f.Engine.Clock.FixedDeltaTime);
    }

    [Fact]
    public void StoredChoicesAreReadAtStartAndBadOnesFallBack()
    {
        using var f = new FlowFixture(lib => { }, graphicsTier: 1);
        var stored = f.Engine.Services.Settings;
        stored.SetFloat(GameOptions.MasterVolumeKey, 0.3f);
        stored.SetFloat(GameOptions.MusicVolumeKey, 7f);
        stored.SetInt(GameOptions.FullScreenKey, 1);
        stored.SetInt(GameOptions.GraphicsKey, 42);

        var options = new GameOptions(f.Engine);

        Assert.Equal(0.3f, options.MasterVolume, 4);
        Assert.Equal(1f, options.MusicVolume);
        Assert.True(options.FullScreen);
        Assert.Equal(GraphicsQuality.Automatic, options.Graphics);
        Assert.Equal(0.3f, AudioSettings.MasterVolume, 4);
    }

    [Fact]
    public void VolumeButtonsStepByATenthAndStopAtTheEnds()
    {
        using var f = new FlowFixture().Started();
        var screen = f.Add<OptionsScreen>("Options");
        var options = f.Engine.GetSystem<GameOptions>();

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

    [Fact]
    public void TheControlsListNamesKeysGamepadMouseAndTheBackKey()
    {
        string list = OptionsScreen.ControlsList(AxisBinding.Defaults);
        Assert.Contains("Steer: A / \u2190 / D / \u2192   pad left stick", list);
        Assert.Contains("Gas and brake: S / \u2193 / W / \u2191   pad right trigger / left trigger", list);
        Assert.Contains("Handbrake: Space   pad A", list);
        Assert.Contains("Mouse:", list);
        Assert.Contains("Esc", list);
    }
}
