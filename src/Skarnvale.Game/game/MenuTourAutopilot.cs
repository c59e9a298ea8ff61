using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Skarnvale.Game.Ads;
using Skarnvale.Runtime.Input;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// "menu-tour": start screen → "Play" → menu → tap "level 3" → level 3 behind the loading scene →
/// "Play" in the level → back key opens the quit prompt → back key closes it → pause → the pause
/// screen's "Levels" to the level's menu → "Levels" back to the menu, then quit. Each step also notes whether the banner advert was on screen.
/// Each step goes to the run report with the scenes loaded at that moment; a step that does not come
/// within its frame budget is an error line and ends the run.
/// </summary>
public sealed class MenuTourAutopilot : ScriptedTour
{
    public const string Name = "menu-tour";

    /// <summary>Frames the tour lingers after each step, so someone watching the window can follow it.</summary>
    private const int DwellFrames = 120;

    protected override string TourName => Name;

    protected override IEnumerator Script()
    {
        foreach (var w in Until("the start screen", () => Engine.Find("Play") != null)) yield return w;
        Note("start screen");
        foreach (var w in Dwell()) yield return w;

        foreach (var w in Click("Play")) yield return w;
        foreach (var w in Until("the menu", () => Loaded(tik.MenuScene) && Engine.Find("level 3") != null)) yield return w;
        foreach (var w in Dwell()) yield return w;
        Note("menu");

        var item = Engine.Find("level 3")?.GetComponent<MenuControl>();
        if (item == null) { Fail("the menu has no tappable \"level 3\""); yield break; }
        // Headless there is no camera to pick the 3D tile under a finger, so the tour taps it directly.
        item.Run();
        Note("tapped level 3");
        foreach (var w in Until("level 3", () => Loaded("3") && Engine.FindWithTag(tik.LoadingScene) == null)) yield return w;
        Note("level 3 loaded", new JsonObject
        {
            ["marker"] = MarkerPosition(),
            ["loadingRootGone"] = Engine.FindWithTag(tik.LoadingScene) == null,
        });
        foreach (var w in Dwell()) yield return w;

        // The back key is refused while an advert's wait screen is up, so let the level's advert finish first.
        foreach (var w in Until("the advert to close", NoAdvertOnScreen)) yield return w;
        foreach (var w in Click("Play")) yield return w;
        foreach (var w in Until("play in level 3", () => Engine.Find("Pause") != null && Engine.Find("Levels") == null)) yield return w;
        Note("playing level 3");
        foreach (var w in Dwell()) yield return w;

        foreach (var w in PressBack()) yield return w;
        foreach (var w in Until("the quit prompt", () => preCloseWindow.Instance != null)) yield return w;
        Note("quit prompt open", TimeDetails());
        foreach (var w in Dwell()) yield return w;

        foreach (var w in PressBack()) yield return w;
        foreach (var w in Until("the quit prompt to close", () => preCloseWindow.Instance == null)) yield return w;
        Note("quit prompt closed", TimeDetails());
        foreach (var w in Dwell()) yield return w;

        foreach (var w in Click("Pause")) yield return w;
        foreach (var w in Until("the pause screen", () => Engine.Find("Resume") != null)) yield return w;
        Note("paused", TimeDetails());
        foreach (var w in Dwell()) yield return w;

        // The pause screen's Levels runs the level's "back to the menu group" command.
        foreach (var w in Click("Levels")) yield return w;
        foreach (var w in Until("the level's menu", () => Engine.Find("Resume") == null && Engine.Find("Levels") != null)) yield return w;
        Note("level menu");
        foreach (var w in Dwell()) yield return w;
        // Back on the level's menu an interstitial is asked for; its wait screen takes touches while up.
        foreach (var w in Until("the advert to close", NoAdvertOnScreen)) yield return w;

        foreach (var w in Click("Levels")) yield return w;
        foreach (var w in Until("the menu again", () => Loaded(tik.MenuScene) && !Loaded("3") && Engine.FindWithTag(tik.LoadingScene) == null)) yield return w;
        Note("back to menu");
        foreach (var w in Dwell()) yield return w;
    }

    private static IEnumerable<object?> Dwell() => Frames(DwellFrames);

    private bool NoAdvertOnScreen()
    {
        if (Engine.Find(tik.InterstitialWaitName) != null) return false;
        var ads = AdMob_Manager.instance;
        return ads == null || !ads.intIsVisible.Any(v => v);
    }

    private bool Loaded(string scene) => Engine.Scenes.GetLoaded(scene) != null;

    private JsonArray MarkerPosition()
    {
        var p = tik.Instance?.nowlev?.Transform.Position ?? Vector3.Zero;
        return new JsonArray(p.X, p.Y, p.Z);
    }

    private JsonObject TimeDetails() => new() { ["timeScale"] = Engine.Clock.TimeScale, ["promptOpen"] = preCloseWindow.Instance != null };

    /// <summary>A step for the report, noting whether the banner advert was on screen.</summary>
    private void Note(string name, JsonObject? details = null)
    {
        details ??= new JsonObject();
        details["bannerVisible"] = AdMob_Manager.instance?.activeBannerIsVisible ?? false;
        Record(name, details);
    }

    /// <summary>Presses the back key for one frame and lets it go for one, so the next press is new.</summary>
    private IEnumerable<object?> PressBack()
    {
        Input.SetKey(Key.Escape, true);
        yield return null;
        Input.SetKey(Key.Escape, false);
        yield return null;
    }

    private IEnumerable<object?> Click(string buttonName)
    {
        foreach (var w in Tap(buttonName)) yield return w;
        Note($"clicked {buttonName}");
    }
}
