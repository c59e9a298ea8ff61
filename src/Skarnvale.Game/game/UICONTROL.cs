using System.Collections;
using Skarnvale.Game.Level;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Routines;
using Skarnvale.Runtime.Scenes;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// An interface button's command: its button calls <see cref="click"/>, which runs
/// <see cref="ScreenName"/>. Inside a level it switches between the menu group and the in-game group.
/// </summary>
public sealed class UICONTROL : Behaviour
{
    public string ScreenName = "";

    /// <summary>The in-game interface group.</summary>
    public SceneObject? game;

    /// <summary>The menu interface group.</summary>
    public SceneObject? menu;

    /// <summary>Shown when the car is put back at its start; may be absent.</summary>
    public SceneObject? ResetMessageBox;

    public void click()
    {
        switch (ScreenName)
        {
            case "play":
                ServiceCalls.HideBanner();
                AdvertStep();
                Scenes.Load(1, LoadMode.Single);
                break;
            case "play2":
                PlayGame();
                break;
            case "menu":
                Scenes.Load(tik.MenuScene, LoadMode.Single);
                ServiceCalls.RefreshCrossPromotion();
                break;
            case "menu2":
                Menu();
                break;
            case "close_preclose":
                ServiceCalls.RefreshCrossPromotion();
                break;
            case "quit":
                AppQuit.Quit(Engine);
                break;
            case "rate":
                RatingPopupManager.instance?.OpenRateLinkURL();
                break;
            case "moregames":
                RatingPopupManager.instance?.OpenMoreGamesLink();
                break;
            case "skip_clicklock":
                ClickLockManager.Instance?.SkipClickLock();
                break;
        }
    }

    /// <summary>From the level's menu group to play: car back at its start, props shown, the play routine.</summary>
    public void PlayGame()
    {
        tik.Instance?.UnStickButtons();
        menu?.GetComponent<LevelMenuPanel>()?.Release();
        StartRoutine(PlayRoutine());
    }

    private IEnumerator PlayRoutine()
    {
        ResetCar();
        ServiceCalls.RefreshCrossPromotion();
        UnfreezeManager.Instance?.ShowAllPhysicalObjects();
        yield return Wait.EndOfFrame;
        tik.Instance?.PlayGame();
        yield return Wait.EndOfFrame;
        menu?.SetActive(false);
        game?.SetActive(true);
    }

    /// <summary>From play back to the level's menu group, with an interstitial shown as soon as one loads.</summary>
    public void Menu()
    {
        tik.Instance?.UnStickButtons();
        ServiceCalls.ShowBanner();
        ServiceCalls.LoadInterstitial(showWhenLoaded: true);
        ResetCar();
        menu?.SetActive(true);
        game?.SetActive(false);
        if (UnfreezeManager.Instance is { } unfreeze)
        {
            unfreeze.HideAllPhysicalObjects();
            foreach (var prop in unfreeze.UnfreezeRigidbodies) prop?.ResetObj(false);
        }
    }

    private void ResetCar()
    {
        if (CarPositionResetter.Instance == null) return;
        CarPositionResetter.Instance.ResetPosition();
        ResetMessageBox?.SetActive(true);
    }

    /// <summary>Once per run an interstitial (shared with the play routine), then cross-promotion.</summary>
    private static void AdvertStep()
    {
        ServiceCalls.HideBanner();
        if (!whichoff.show)
        {
            ServiceCalls.ShowOrLoadInterstitial();
            whichoff.show = true;
        }
        ServiceCalls.RefreshCrossPromotion();
    }
}
