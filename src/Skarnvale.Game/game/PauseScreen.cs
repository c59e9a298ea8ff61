using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// The level's pause: the pause button, P or the gamepad's Start stop the game — time scale 0, so no
/// physics step runs, sounds silent and held, advert time held — behind a panel with Resume, Restart
/// level, Options and Levels. Levels runs the level's "back to the menu group" command. The back key
/// keeps its quit prompt, which also works over the pause.
/// </summary>
public sealed class PauseScreen : Behaviour
{
    /// <summary>The panel shown while paused.</summary>
    public SceneObject? panel;

    /// <summary>The in-game group: the game can be paused only while it is up.</summary>
    public SceneObject? game;

    /// <summary>The level's "back to the menu group" command, run by Levels.</summary>
    public UICONTROL? levels;

    public OptionsScreen? options;

    private float resumeTimeScale = 1f;

    public bool IsPaused { get; private set; }

    protected override void OnUpdate()
    {
        if (!Input.GetButtonDown(AxisBinding.PauseName)) return;
        if (IsPaused)
        {
            if (options == null || !options.SceneObject.ActiveInHierarchy) Resume();
        }
        else Pause();
    }

    protected override void OnDisable()
    {
        if (IsPaused) Resume();
    }

    /// <summary>Stops the game behind the pause panel; bound to the pause button.</summary>
    public void Pause()
    {
        if (IsPaused || game is { ActiveInHierarchy: false } || tik.Instance is { isPreClose: true }) return;
        IsPaused = true;
        tik.Instance?.UnStickButtons();
        resumeTimeScale = Clock.TimeScale;
        Clock.TimeScale = 0f;
        Engine.GetSystem<AudioSystem>().Paused = true;
        Engine.NotifyPause(true);
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        panel?.SetActive(false);
        options?.Close();
        // A quit prompt opened over the pause keeps the game stopped until it closes.
        if (tik.Instance is not { isPreClose: true }) Clock.TimeScale = resumeTimeScale;
        Engine.GetSystem<AudioSystem>().Paused = false;
        Engine.NotifyPause(false);
    }

    public void RestartLevel()
    {
        Resume();
        if (tik.Instance is { curLevel: { } level } manager) manager.loadLevel(level);
    }

    public void OpenOptions() => options?.Open();

    public void Levels()
    {
        Resume();
        levels?.click();
    }
}
