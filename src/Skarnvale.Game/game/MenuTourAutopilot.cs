using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Skarnvale.Game.Ads;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// "menu-tour": start screen → "Play" → menu → tap "level 3" → level 3 behind the loading scene →
/// "Play" in the level → back key opens the quit prompt → back key closes it → pause → the pause
/// screen's "Levels" to the level's menu → "Levels" back to the menu, then quit. Each step also notes whether the banner advert was on screen.
/// Each step goes to the run report with the scenes loaded at that moment; a step that does not come
/// within its frame budget is an error line and ends the run.
/// </summary>
public sealed class MenuTourAutopilot : IAutopilot
{
    public const string Name = "menu-tour";

    /// <summary>Frames any one step may take: a few seconds of play, far more than a step needs.</summary>
    private const int StepBudgetFrames = 600;

    /// <summary>Frames the tour lingers after each step, so someone watching the window can follow it.</summary>
    private const int DwellFrames = 120;

    private readonly List<string> steps = new();
    private IEnumerator? script;
    private Engine engine = null!;
    private InputState input = null!;

    /// <summary>The names of the steps passed so far, in order.</summary>
    public IReadOnlyList<string> Steps => steps;

    public bool Finished { get; private set; }

    /// <summary>Why the tour stopped early; null while it goes well.</summary>
    public string? Failure { get; private set; }

    /// <summary>Quit the game when the tour ends (the command-line run); a test keeps the engine going.</summary>
    public bool QuitWhenDone { get; init; } = true;

    public void Step(Engine engine, InputState input)
    {
        this.engine = engine;
        this.input = input;
        if (Finished) return;
        script ??= Script();
        if (!script.MoveNext() || Failure != null) End();
    }

    private IEnumerator Script()
    {
        foreach (var w in Until("the start screen", () => engine.Find("Play") != null)) yield return w;
        Record("start screen");
        foreach (var w in Dwell()) yield return w;

        foreach (var w in Click("Play")) yield return w;
        foreach (var w in Until("the menu", () => Loaded(tik.MenuScene) && engine.Find("level 3") != null)) yield return w;
        foreach (var w in Dwell()) yield return w;
        Record("menu");

        var item = engine.Find("level 3")?.GetComponent<MenuControl>();
        if (item == null) { Fail("the menu has no tappable \"level 3\""); yield break; }
        // Headless there is no camera to pick the 3D tile under a finger, so the tour taps it directly.
        item.Run();
        Record("tapped level 3");
        foreach (var w in Until("level 3", () => Loaded("3") && engine.FindWithTag(tik.LoadingScene) == null)) yield return w;
        Record("level 3 loaded", new JsonObject
        {
            ["marker"] = MarkerPosition(),
            ["loadingRootGone"] = engine.FindWithTag(tik.LoadingScene) == null,
        });
        foreach (var w in Dwell()) yield return w;

        // The back key is refused while an advert's wait screen is up, so let the level's advert finish first.
        foreach (var w in Until("the advert to close", NoAdvertOnScreen)) yield return w;
        foreach (var w in Click("Play")) yield return w;
        foreach (var w in Until("play in level 3", () => engine.Find("Pause") != null && engine.Find("Levels") == null)) yield return w;
        Record("playing level 3");
        foreach (var w in Dwell()) yield return w;

        foreach (var w in PressBack()) yield return w;
        foreach (var w in Until("the quit prompt", () => preCloseWindow.Instance != null)) yield return w;
        Record("quit prompt open", TimeDetails());
        foreach (var w in Dwell()) yield return w;

        foreach (var w in PressBack()) yield return w;
        foreach (var w in Until("the quit prompt to close", () => preCloseWindow.Instance == null)) yield return w;
        Record("quit prompt closed", TimeDetails());
        foreach (var w in Dwell()) yield return w;

        foreach (var w in Click("Pause")) yield return w;
        foreach (var w in Until("the pause screen", () => engine.Find("Resume") != null)) yield return w;
        Record("paused", TimeDetails());
        foreach (var w in Dwell()) yield return w;

        // The pause screen's Levels runs the level's "back to the menu group" command.
        foreach (var w in Click("Levels")) yield return w;
        foreach (var w in Until("the level's menu", () => engine.Find("Resume") == null && engine.Find("Levels") != null)) yield return w;
        Record("level menu");
        foreach (var w in Dwell()) yield return w;
        // Back on the level's menu an interstitial is asked for; its wait screen takes touches while up.
        foreach (var w in Until("the advert to close", NoAdvertOnScreen)) yield return w;

        foreach (var w in Click("Levels")) yield return w;
        foreach (var w in Until("the menu again", () => Loaded(tik.MenuScene) && !Loaded("3") && engine.FindWithTag(tik.LoadingScene) == null)) yield return w;
        Record("back to menu");
        foreach (var w in Dwell()) yield return w;
    }

    private static IEnumerable<object?> Dwell() => TourMoves.Frames(DwellFrames);

    private void End()
    {
        Finished = true;
        if (QuitWhenDone) engine.Quit();
    }

    private bool NoAdvertOnScreen()
    {
        if (engine.Find(tik.InterstitialWaitName) != null) return false;
        var ads = AdMob_Manager.instance;
        return ads == null || !ads.intIsVisible.Any(v => v);
    }

    private bool Loaded(string scene) => engine.Scenes.GetLoaded(scene) != null;

    private JsonArray MarkerPosition()
    {
        var p = tik.Instance?.nowlev?.Transform.Position ?? Vector3.Zero;
        return new JsonArray(p.X, p.Y, p.Z);
    }

    private JsonObject TimeDetails() => new() { ["timeScale"] = engine.Clock.TimeScale, ["promptOpen"] = preCloseWindow.Instance != null };

    private void Record(string name, JsonObject? details = null)
    {
        details ??= new JsonObject();
        details["bannerVisible"] = AdMob_Manager.instance?.activeBannerIsVisible ?? false;
        steps.Add(name);
        Log.Info($"menu-tour: {name}");
        RunReport.Current?.AddStep(engine, name, details);
    }

    private void Fail(string why)
    {
        Failure = why;
        Log.Error($"menu-tour: {why}");
        RunReport.Current?.AddStep(engine, "failed", new JsonObject { ["why"] = why });
    }

    /// <summary>Waits frame by frame for a condition; past the budget the tour fails.</summary>
    private IEnumerable<object?> Until(string what, Func<bool> condition)
    {
        for (int frames = 0; !condition(); frames++)
        {
            if (frames >= StepBudgetFrames)
            {
                Fail($"no {what} after {StepBudgetFrames} frames");
                // The tour ends at this frame; the script is never resumed.
                yield return null;
            }
            yield return null;
        }
    }

    /// <summary>Presses the back key for one frame and lets it go for one, so the next press is new.</summary>
    private IEnumerable<object?> PressBack()
    {
        input.SetKey(Key.Escape, true);
        yield return null;
        input.SetKey(Key.Escape, false);
        yield return null;
    }

    /// <summary>A finger down and up over the middle of a named button.</summary>
    private IEnumerable<object?> Click(string buttonName)
    {
        foreach (var w in Until($"button \"{buttonName}\"", () => engine.Find(buttonName)?.GetComponent<UiRect>() != null)) yield return w;
        var rect = engine.Find(buttonName)?.GetComponent<UiRect>();
        if (rect == null) yield break;
        foreach (var w in TourMoves.Tap(input, rect.ScreenRect.Centre)) yield return w;
        Record($"clicked {buttonName}");
    }
}
