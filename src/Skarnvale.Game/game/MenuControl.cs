/*
 * Turns a menu item's text command into an action: loading a level or scene, swapping panels,
 * quitting or opening a link. A tap and a bound interface button both end in Run, which first asks
 * LevelOf whether the command names a level and otherwise looks it up in a switch. Scene loads go
 * through the shared tik.Instance and are skipped while it is null. Adverts go through
 * ServiceCalls, partly by way of AdvertStep.
 */
using System.Globalization;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// A tappable item of the 3D menus (level select, end-of-level screens, quit prompt): its command in
/// <see cref="screenName"/> runs when a tap is released over it. Interface buttons can bind
/// <see cref="Run"/> to run the same command.
/// </summary>
public sealed class MenuControl : Behaviour
{
    private const string LevelPrefix = "level ";

    /// <summary>
    /// Matched exactly, case included; text that fits no command only logs a warning in Run.
    /// </summary>
    public string screenName = "";
    public Behaviour? camera_enable;
    public Behaviour? camera_disable;
    public SceneObject? screen_enable;
    public SceneObject? screen_disable;

    /// <summary>The item's image, tinted green when its level is chosen.</summary>
    public UiImage? guiTexture;

    public string moreGamesURL = "https://play.google.com/store/apps/developer?id=Tarvex";
    public string curGameURL = "https://play.google.com/store/apps/details?id=com.tarvex.Skarnvale";

    protected override void OnStart()
    {
        // The object's name wins here over whatever command was set on the item.
        if (SceneObject.Name == "EXPLORE") screenName = "explore";
    }

    protected override void OnTapped() => Run();

    /// <summary>Runs the command in <see cref="screenName"/>.</summary>
    public void Run()
    {
        var manager = tik.Instance;
        if (LevelOf(screenName) is { } level)
        {
            if (guiTexture != null) guiTexture.colour = Colour.Green;
            manager?.loadLevel(level.ToString(CultureInfo.InvariantCulture));
            // The advert step runs only while the level's flag in tik.ll is unset, so choosing the
            // same level again skips it. Levels count from 1 and the array from 0: level 3 uses
            // index 2.
            if (!tik.ll[level - 1]) AdvertStep();
            tik.ll[level - 1] = true;
            return;
        }
        switch (screenName)
        {
            case "explore":
                manager?.loadLevel("explore");
                AdvertStep();
                break;
            case "lvl_next":
                AdvertStep();
                // Only a numeric current level has a next one: "3" loads "4", while "explore" does
                // not parse and loads nothing, though the advert step above has already run.
                if (manager != null && int.TryParse(manager.curLevel, NumberStyles.Integer, CultureInfo.InvariantCulture, out int current))
                    manager.loadLevel((current + 1).ToString(CultureInfo.InvariantCulture));
                break;
            case "lvl_restart":
                if (manager?.curLevel != null) manager.loadLevel(manager.curLevel);
                break;
            case "restart":
                ServiceCalls.RefreshCrossPromotion();
                if (manager?.curLevel != null) manager.loadLevel(manager.curLevel);
                break;
            case "menu":
                manager?.loadLevel(tik.MenuScene);
                break;
            case "next":
                ServiceCalls.RefreshCrossPromotion();
                // Each of the four references may be left unset, so one command can swap cameras,
                // panels or both.
                if (camera_disable != null) camera_disable.Enabled = false;
                if (camera_enable != null) camera_enable.Enabled = true;
                screen_enable?.SetActive(true);
                screen_disable?.SetActive(false);
                break;
            case "act":
                screen_enable?.SetActive(true);
                break;
            case "deact":
                screen_disable?.SetActive(false);
                break;
            case "quit":
                AppQuit.Quit(Engine);
                break;
            case "moregames":
                Engine.Services.Urls.Open(moreGamesURL);
                break;
            case "rate":
                Engine.Services.Urls.Open(curGameURL);
                break;
            case "close_preclose":
                ServiceCalls.RefreshCrossPromotion();
                preclosefix.preclose = false;
                manager?.preCloseResume();
                break;
            default:
                Log.Warning("Unknown menu control option!");
                break;
        }
    }

    /// <summary>The level of a "level 1" … "level 20" command, written exactly so; otherwise null.</summary>
    internal static int? LevelOf(string command)
    {
        if (!command.StartsWith(LevelPrefix, StringComparison.Ordinal)) return null;
        var digits = command[LevelPrefix.Length..];
        // Comparing the number's text with the input refuses other spellings: "level 3" gives 3,
        // but "level 03" parses to 3 and still returns null, as do "level 0" and numbers above
        // tik.LevelCount.
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && n is >= 1 and <= tik.LevelCount
            && n.ToString(CultureInfo.InvariantCulture) == digits ? n : null;
    }

    /// <summary>The menu's advert step: an interstitial (or a request for one), cross-promotion, banner off.</summary>
    private static void AdvertStep()
    {
        // Shows slot 0 if it is ready; otherwise it only requests an advert, without asking for it
        // to be shown on loading.
        ServiceCalls.ShowOrLoadInterstitial();
        ServiceCalls.RefreshCrossPromotion();
        ServiceCalls.HideBanner();
    }
}
