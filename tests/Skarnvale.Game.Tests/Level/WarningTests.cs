/*
 * Drives five level components (respawntime, warningtime, warning_message, warningo and
 * WarningGoActivator) through a LevelFixture and checks what they do to labels, sounds and the
 * active state of scene objects. A test builds the objects, links them through the component's
 * fields, advances game time with Tick or Run and then reads the results back. Fields are filled
 * in before the first tick, in the Add callback or while the object is still inactive. The
 * expected times count 60 ticks as one second.
 */
using System.Numerics;
using Skarnvale.Game.Level;
using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Level;

/// <summary>The respawn countdown, the failure countdown, the distance warning, the blinker and the far-out switch.</summary>
[Collection("Game statics")]
public class WarningTests
{
    [Fact]
    public void RespawnLabelReadsThreeWhenEnabledAndCountsDownInGameTime()
    {
        using var f = new LevelFixture();
        var label = f.Label("Respawn", active: false);
        var timer = label.SceneObject.AddComponent<respawntime>();
        label.SceneObject.SetActive(true);
        Assert.Equal("Respawning: 3", label.text);

        // After 0.6 s the value is 3 - 0.6 = 2.4 and reads 2. Another 3 s bring it to -0.6, which
        // reads -1, so the count runs on below zero and is not cut off towards zero.
        f.Run(0.6f);
        Assert.Equal("Respawning: 2", label.text);
        f.Run(3f);
        Assert.Equal("Respawning: -1", label.text);

        // No tick runs between switching off and on, so the reset to 3 has to happen in the
        // activation itself.
        label.SceneObject.SetActive(false);
        label.SceneObject.SetActive(true);
        Assert.Equal(3f, timer.resptime);
        Assert.Equal("Respawning: 3", label.text);
    }

    [Fact]
    public void FailureCountdownAtDoubleSpeedFailsAfterFiveSecondsShowingEachWholeSecond()
    {
        using var f = new LevelFixture();
        var game = f.Object("Game");
        var btoom = f.Object("btoom");
        btoom.SetActive(false);
        var label = f.Label("Countdown", active: false);
        var shown = new List<string>();
        var countdown = label.SceneObject.AddComponent<warningtime>();
        // At speed 2 the ten counted seconds pass in five seconds of game time.
        countdown.speedtime = 2f;
        countdown.game = game;
        countdown.btoom = btoom;
        label.SceneObject.SetActive(true);

        for (int frame = 0; frame < 60 * 6 && game.ActiveSelf; frame++)
        {
            f.Tick();
            // Repeats of the same text are collapsed, so the list holds one entry per change and a
            // skipped number would show up as a gap.
            if (shown.Count == 0 || shown[^1] != label.text) shown.Add(label.text);
            // Frame 295 is the 296th tick, about 4.93 s, just before the countdown may end.
            if (frame == 60 * 5 - 5) Assert.True(game.ActiveSelf);
        }

        Assert.False(game.ActiveSelf);
        Assert.True(btoom.ActiveSelf);
        Assert.Equal(new[] { "10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0" }, shown);
        Assert.InRange(f.Engine.Clock.Time, 4.95, 5.05);
    }

    [Theory]
    [InlineData(90f, false, false)]
    [InlineData(120f, true, false)]
    [InlineData(150f, true, false)]
    [InlineData(151f, true, true)]
    public void DistanceWarningShowsPastTheMaximumAndFailsPastTheLimit(float distance, bool warns, bool fails)
    {
        using var f = new LevelFixture();
        // The car stands at distance + 10 and the bounds at 10, so the measured gap equals
        // distance only if it is taken from the component and not from the world origin.
        var car = f.Object("Car", new Vector3(0, 0, distance + 10));
        var warning = f.Object("Warning");
        warning.SetActive(false);
        var game = f.Object("Game");
        var btoom = f.Object("btoom");
        btoom.SetActive(false);
        var bounds = f.Add<warning_message>("Bounds", w =>
        {
            w.car = car.Transform;
            w.warning = warning;
            w.maxdistance = 100;
            // The limit itself still passes: 150 warns without failing, while 151 fails and leaves
            // the warning on.
            w.btoomdistance = 150;
            w.Game = game;
            w.btoom = btoom;
        }, position: new Vector3(0, 0, 10));

        f.Tick();

        Assert.Equal(distance, bounds.distance, 3);
        Assert.Equal(warns, warning.ActiveSelf);
        Assert.Equal(fails, btoom.ActiveSelf);
        Assert.Equal(!fails, game.ActiveSelf);
    }

    [Fact]
    public void BlinkerIsShownForItsPeriodHiddenForHalfWithASoundAtEveryChange()
    {
        using var f = new LevelFixture();
        var warn = f.Object("Warn");
        var audio = f.Add<AudioSource>("Speaker", a => a.playOnAwake = false);
        var beep = new AudioClip("beep", new short[100], 8000, 1);
        f.Add<warningo>("Blinker", b =>
        {
            b.warn = warn;
            b.repic = 1f;
            b.clip = beep;
            b.audi = audio;
        });

        var changes = new List<(double time, bool shown)>();
        bool last = true;
        for (int i = 0; i < 60 * 5; i++)
        {
            f.Tick();
            // The assignment inside the tuple also updates last, so a change is recorded once,
            // with the time of the tick that made it.
            if (warn.ActiveSelf != last) changes.Add((f.Engine.Clock.Time, last = warn.ActiveSelf));
        }

        // With a period of 1 the changes fall near 1, 1.5, 2.5, 3 and 4 s; the ranges below leave
        // room for a few ticks.
        Assert.Equal(new[] { false, true, false, true, false }, changes.Select(c => c.shown).Take(5));
        Assert.InRange(changes[0].time, 0.98, 1.04);
        Assert.InRange(changes[1].time - changes[0].time, 0.48, 0.54);
        Assert.InRange(changes[2].time - changes[1].time, 0.98, 1.04);
        Assert.Equal(changes.Count, f.Sounds.Started.Count(s => s == "beep"));
    }

    [Theory]
    [InlineData(1999.9f, false)]
    [InlineData(2000f, true)]
    [InlineData(3000f, true)]
    public void FarOutSwitchShowsItsObjectFrom2000MetresFromTheOrigin(float x, bool shown)
    {
        using var f = new LevelFixture();
        var warning = f.Object("Warning");
        // The object starts in the opposite state, so the test passes only if the component sets
        // it, in either direction.
        warning.SetActive(!shown);
        f.Add<WarningGoActivator>("Car", a => a.WarningObj = warning, position: new Vector3(x, 0, 0));
        f.Tick();
        Assert.Equal(shown, warning.ActiveSelf);
    }
}
