/*
 * Drives the game unattended through an endless loop of menu and level visits, written as one
 * iterator that runs a stretch on each call of Step. Script holds the order of the visit and
 * pauses in Until, which hands control back until a condition on the scene holds. A wait that runs
 * out of its frame budget sets a flag, and from the next call on Step does nothing.
 */
using System.Collections;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Ads;

/// <summary>
/// "ads-cycle": a player going round and round: start screen → "Play" → menu → a level (the open ones of 1 to 5 in turn)
/// → "Play" → 20 s in the level → pause → "Levels" → menu, again until the run's --seconds end. Shows
/// how often full-screen adverts come with the game's real advert settings; each cycle is a report step.
/// </summary>
public sealed class AdsCycleAutopilot : IAutopilot
{
    public const string Name = "ads-cycle";

    private const int StepBudgetFrames = 1200;
    private const double SecondsInLevel = 20;

    private IEnumerator? script;
    private Engine engine = null!;
    private bool failed;

    public void Step(Engine engine, InputState input)
    {
        // Stored before the script advances, because the script and its wait conditions read the
        // engine from this field.
        this.engine = engine;
        if (failed) return;
        script ??= Script();
        script.MoveNext();
    }

    private IEnumerator Script()
    {
        // Step advances only the outer iterator, so each pause of the inner one has to be passed
        // on here.
        foreach (var w in Until("the start screen", () => engine.Find("Menu/Play") != null)) yield return w;
        Click("Menu/Play");
        for (int cycle = 1; ; cycle++)
        {
            foreach (var w in Until("the menu", () => engine.Scenes.GetLoaded("menu") != null && NoAdvertUp())) yield return w;
            foreach (var w in Until("the level tiles", () => engine.Find("level 1") != null)) yield return w;
            var open = Enumerable.Range(1, 5).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Where(n => engine.Find("level " + n)?.GetComponent<MenuControl>() is { Enabled: true }).ToList();
            // Cycles count from 1: with levels 1, 2 and 3 open, cycle 4 gives index 3 % 3 = 0,
            // level 1 again.
            string level = open.Count > 0 ? open[(cycle - 1) % open.Count] : "1";
            engine.Find("level " + level)!.GetComponent<MenuControl>()!.Run();
            foreach (var w in Until("level " + level, () => engine.Scenes.GetLoaded(level) != null && engine.FindWithTag(tik.LoadingScene) == null && NoAdvertUp())) yield return w;
            foreach (var w in Until("the level's Play button", () => engine.Find("Level/LevelUI/Menu/Panel/Play") != null)) yield return w;
            Click("Level/LevelUI/Menu/Panel/Play");
            // Measured on the real-time clock, so the frame budget does not apply to this wait.
            double until = engine.Clock.RealTime + SecondsInLevel;
            while (engine.Clock.RealTime < until) yield return null;
            foreach (var w in Until("the pause button", () => NoAdvertUp() && engine.Find("Level/LevelUI/Game/Pause") != null)) yield return w;
            Click("Level/LevelUI/Game/Pause");
            foreach (var w in Until("the level's menu", () => NoAdvertUp() && engine.Find("Level/LevelUI/Menu/Panel/Levels") != null)) yield return w;
            engine.Find("Level/LevelUI/Menu/Panel/Levels")!.GetComponent<MenuControl>()!.Run();
            Log.Info($"ads-cycle: cycle {cycle} done (level {level})");
            RunReport.Current?.AddStep(engine, "cycle " + cycle);
        }
    }

    /// <summary>
    /// No ad manager counts as no advert; otherwise both a visible interstitial and its loading
    /// screen block the script. Banners are not looked at.
    /// </summary>
    private static bool NoAdvertUp() => AdMob_Manager.instance is not { } ads || !ads.intIsVisible.Any(v => v) && !ads.isIntLoadingScreenActive;

    private void Click(string path)
    {
        // A missing object gives null, which also differs from true, so it is logged like a
        // refused click.
        if (engine.Find(path)?.Invoke("UICONTROL.click") != true) Log.Warning($"ads-cycle: could not press {path}");
    }

    private IEnumerable<object?> Until(string what, Func<bool> done)
    {
        // The condition is tested first, so one that already holds costs no frame.
        for (int frame = 0; !done(); frame++)
        {
            if (frame > StepBudgetFrames)
            {
                failed = true;
                Log.Error($"ads-cycle: no {what} after {StepBudgetFrames} frames");
                yield break;
            }
            yield return null;
        }
    }
}
