using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// The open quit prompt, made from the game manager's template. It survives level loads, hides the
/// on-screen controls through <see cref="preclosefix"/>, and closes itself on the next back-key press.
/// </summary>
public sealed class preCloseWindow : Behaviour
{
    public static preCloseWindow? Instance;

    /// <summary>The object destroyed to close the prompt: its root.</summary>
    public SceneObject? selfWindow;

    /// <summary>The back key of the frame that opened the prompt must not close it again.</summary>
    private long openedFrame;

    protected override void OnCreate()
    {
        openedFrame = Clock.FrameCount;
        SceneObject.KeepAcrossSceneLoads();
        preclosefix.preclose = true;
        Instance = this;
    }

    protected override void OnUpdate()
    {
        if (!Input.BackPressed || Clock.FrameCount == openedFrame) return;
        ServiceCalls.RefreshCrossPromotion();
        preclosefix.preclose = false;
        tik.Instance?.preCloseResume();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetStatics() => Instance = null;
}
