/*
 * Covers the start of play with an overlay while an interstitial is tried, and frees held
 * controls. PlayGame only starts the routine and returns, so UICONTROL swaps its menu and game
 * groups while the routine is still running. The flag whichoff.show is shared with UICONTROL's own
 * advert step, so once either has set it the other skips its interstitial.
 */
using System.Collections;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Routines;

namespace Skarnvale.Game.GameFlow;

public sealed partial class tik
{
    /// <summary>The longest the play routine waits for an interstitial to load, in real seconds.</summary>
    private const float InterstitialWaitSeconds = 3.0f;

    private const float OverlayLingerSeconds = 0.5f;

    /// <summary>Starts play: the loading overlay, once per run an interstitial, then the overlay goes.</summary>
    public void PlayGame() => StartRoutine(PlayRoutine());

    private IEnumerator PlayRoutine()
    {
        ServiceCalls.HideBanner();
        // Without an overlay the advert step is skipped too, and whichoff.show stays as it was.
        if (loadingOverlay == null || loadingOverlay.IsDestroyed)
        {
            yield return Wait.RealSeconds(OverlayLingerSeconds);
            yield break;
        }

        yield return Wait.EndOfFrame;
        loadingOverlay.SetActive(true);
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;

        if (!whichoff.show)
        {
            float timer = 0f;
            ServiceCalls.LoadInterstitial();
            // Unscaled time keeps the limit working when the time scale is 0; an advert ready at
            // once skips the loop.
            while (!ServiceCalls.InterstitialReady && timer <= InterstitialWaitSeconds)
            {
                timer += Clock.UnscaledDeltaTime;
                yield return null;
            }
            yield return null;

            if (ServiceCalls.InterstitialReady) ServiceCalls.ShowInterstitial(useWaitScreen: false);
            else ServiceCalls.LoadInterstitial();

            for (int i = 0; i < 3; i++) yield return null;
            ServiceCalls.CancelInterstitial();
            for (int i = 0; i < 5; i++) yield return Wait.EndOfFrame;
            whichoff.show = true;
        }

        yield return Wait.RealSeconds(OverlayLingerSeconds);
        // The overlay may have been destroyed during the waits above, so it is checked again.
        if (!loadingOverlay.IsDestroyed) loadingOverlay.SetActive(false);
    }

    /// <summary>Releases pedals whose finger-up was lost and centres the joystick.</summary>
    public void UnStickButtons()
    {
        var events = Engine.GetSystem<EventSystem>();
        // A pointer exit stands in for the missing finger-up; absent or destroyed pedals are
        // passed over.
        if (AcceleratorEventTrigger is { IsDestroyed: false } accelerator) events.SendPointerExit(accelerator);
        if (BrakeEventTrigger is { IsDestroyed: false } brake) events.SendPointerExit(brake);
        Joystick_Canvas.Instance?.ResetPosition();
    }
}
