/*
 * Checks what the desktop build shows and writes for a developer: the analytics overlay behind F3,
 * the toast overlay and the event log file. The overlay tests add the component, make calls
 * through the game's own static classes, tick a frame and read the drawn texts with Drawn. Changes
 * show only after a tick, since that is when the overlays draw.
 */
using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Analytics;
using Skarnvale.Game.Platform.Java;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;

namespace Skarnvale.Game.Tests.Services;

/// <summary>The desktop overlays: F3 shows the analytics calls and user properties; toasts show while they last.</summary>
[Collection("Game statics")]
public sealed class OverlayTests : IDisposable
{
    private readonly ServicesFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Holds F3 down for a single poll: Next is cleared after use, so the following frame sees the
    /// key released and a later press counts as new.
    /// </summary>
    private sealed class KeyPresses : IInputSource
    {
        public Key? Next;

        public void Poll(InputState input, Clock clock)
        {
            input.SetKey(Key.F3, Next == Key.F3);
            Next = null;
        }
    }

    private List<string> Drawn() => fx.Engine.Gui.Commands.Where(c => c.Text != null).Select(c => c.Text!).ToList();

    [Fact]
    public void F3ShowsTheLastCallsAndTheUserPropertiesAndHidesThemAgain()
    {
        var keys = new KeyPresses();
        fx.Engine.InputSource = keys;
        fx.Add<AnalyticsOverlay>("Overlay");
        fx.StartAnalytics();
        FirebaseAnalyticsManager.SetUserProperty("having_fun", "yes");
        FirebaseAnalyticsManager.LogEvent("rating_popup", "stars", "line\nbreak");
        // A frame without the key shows that the overlay starts hidden, although calls have
        // already been made.
        fx.Tick();
        Assert.DoesNotContain("Analytics (F3)", Drawn());

        keys.Next = Key.F3;
        fx.Tick();
        var drawn = Drawn();
        Assert.Contains("Analytics (F3)", drawn);
        Assert.Contains(drawn, t => t.Contains("event app_open"));
        // The line break is drawn as a backslash and an n, which keeps each call on one line.
        Assert.Contains(drawn, t => t.Contains("event rating_popup stars=line\\nbreak"));
        Assert.Contains("having_fun = yes", drawn);

        // A frame without a press leaves the overlay open; only the next press closes it.
        fx.Tick();
        Assert.Contains("Analytics (F3)", Drawn());
        keys.Next = Key.F3;
        fx.Tick();
        Assert.DoesNotContain("Analytics (F3)", Drawn());
    }

    [Fact]
    public void AToastShowsInTheWindowUntilHidden()
    {
        fx.Add<ToastOverlay>("Toasts");
        JarLoader.DisplayToastMessage("Thanks!");
        fx.Tick();
        Assert.Contains("Thanks!", Drawn());
        JarLoader.CancelToastMessage();
        fx.Tick();
        Assert.DoesNotContain("Thanks!", Drawn());
    }

    [Fact]
    public void LongLinesAreShortenedAndKeptOnOneLine()
    {
        string shown = AnalyticsOverlay.Shorten(new string('x', 300) + "\n");
        // The limit of 110 includes the ellipsis, which is one character, so 109 of the text
        // remain.
        Assert.Equal(110, shown.Length);
        Assert.EndsWith("…", shown);
        Assert.DoesNotContain("\n", AnalyticsOverlay.Shorten("a\nb"));
    }

    [Fact]
    public void TheEventLogFileHasOneLinePerCallWithItsParameters()
    {
        fx.StartAnalytics();
        FirebaseAnalyticsManager.LogEvent("ias_click", "com.tarvex.one(main)", "com.tarvex.two\r\nthree\tfour");
        var lines = File.ReadAllLines(Path.Combine(fx.DataDir, DesktopEventLog.FileName));
        // Tabs separate the fields, so the tabs around the name match that field alone and not the
        // same text in a value.
        var line = Assert.Single(lines, l => l.Contains("\tias_click\t"));
        // Breaks and tabs inside a value are written as escapes, because raw ones would start a
        // new line or field.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z\tevent\tias_click\tcom_tarvex_one_main_=com_tarvex_two\\r\\nthree\\tfour$", line);
        // A call without parameters ends at its name, with no tab after it.
        Assert.Contains(lines, l => l.EndsWith("\tevent\tapp_open"));
    }
}
