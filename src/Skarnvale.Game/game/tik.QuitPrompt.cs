using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.GameFlow;

public sealed partial class tik
{
    /// <summary>Time scale while the quit prompt is open: nearly stopped, so nothing moves behind it.</summary>
    public const float PromptTimeScale = 0.0001f;

    /// <summary>The name of the advert manager's interstitial wait screen; no prompt opens over it.</summary>
    public const string InterstitialWaitName = "InterstitialWait";

    /// <summary>The name of the menu group; closing the prompt over it brings the banner back.</summary>
    public const string MenuObjectName = "Menu";

    public Template? preCloseScreen;

    /// <summary>The quit prompt is open.</summary>
    public bool isPreClose;

    /// <summary>Time was already stopped when the prompt opened, so closing it leaves time alone.</summary>
    public bool toma;

    /// <summary>The frame the prompt last closed in; that frame's back key has been used.</summary>
    private long closedFrame = -1;

    private void CheckBackKey()
    {
        if (!Input.BackPressed || isPreClose || closedFrame == Clock.FrameCount) return;
        // A failure screen takes the back key as its respawn.
        if (!ServiceCalls.FullScreenOverlayUp(Engine) && !Level.FailureScreen.TakesBackKey) OpenPrompt();
        UnStickButtons();
    }

    /// <summary>
    /// After every frame hook: an advert that went up in the same frame as the prompt (its show was asked
    /// for later in the frame, or its answer came in) closes the prompt before anything is drawn, so the
    /// prompt never stands under an advert and time never stays nearly stopped through one.
    /// </summary>
    private void CloseThePromptUnderAnAdvert()
    {
        if (isPreClose && Instance == this && ServiceCalls.FullScreenOverlayUp(Engine)) preCloseResume();
    }

    private void OpenPrompt()
    {
        if (preCloseScreen == null)
        {
            Log.Error("The game manager has no quit prompt template (preCloseScreen); the back key does nothing.");
            return;
        }
        isPreClose = true;
        ServiceCalls.HideBanner();
        Engine.Instantiate(preCloseScreen);
        timenow = Clock.TimeScale;
        if (timenow == 0f) toma = true;
        else
        {
            Clock.TimeScale = PromptTimeScale;
            toma = false;
        }
    }

    /// <summary>Closes the quit prompt and resumes: time back to 1 unless it was stopped before.</summary>
    public void preCloseResume()
    {
        var manager = Instance ?? this;
        manager.isPreClose = false;
        manager.closedFrame = Clock.FrameCount;
        var window = preCloseWindow.Instance;
        if (window != null) (window.selfWindow ?? window.SceneObject).Destroy();
        if (Engine.Find(MenuObjectName) != null) ServiceCalls.ShowBanner();
        if (!manager.toma) Clock.TimeScale = 1f;
    }
}
