using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>
/// The level's failure switch (the object the bounds checks activate). Switched on, it stops the level
/// and opens the failure screen for the progress so far: <see cref="first"/> ("Fail(1)") before the
/// first checkpoint, <see cref="later"/> ("Fail(2)") after it. The screen's "Respawn" button and the
/// back key call <see cref="checkpoint.rest"/>, which removes the screen; then time runs again and the
/// switch turns itself off, ready for the next failure. While a screen is open the back key is its
/// own: the quit prompt does not open over it.
/// </summary>
public sealed class FailureScreen : Behaviour
{
    public const string RespawnButton = "Respawn";

    public Template? first;
    public Template? later;
    public checkpoint? checkpoints;

    /// <summary>The screen on show, named as <see cref="checkpoint.rest"/> looks for it.</summary>
    public SceneObject? screen;

    private static int open;
    private bool promptWasOpen;

    /// <summary>A failure screen is open and takes the back key.</summary>
    public static bool TakesBackKey => open > 0;

    protected override void OnEnable()
    {
        if (screen is { IsDestroyed: false }) return;
        bool before = checkpoints == null || checkpoints.n == 0;
        var template = before ? first : later;
        if (template == null)
        {
            Log.Error($"'{Name}' has no failure screen template for {(before ? "a run before the first checkpoint" : "a run past a checkpoint")}.");
            return;
        }
        screen = Engine.Instantiate(template);
        screen.Name = before ? checkpoint.FirstFailScreen : checkpoint.LaterFailScreen;
        if (FindButton(screen, RespawnButton) is { } button) button.Clicked += Respawn;
        open++;
        promptWasOpen = tik.Instance?.isPreClose ?? false;
        Clock.TimeScale = 0f;
        tik.Instance?.UnStickButtons();
        LevelTally.Failed();
    }

    protected override void OnUpdate()
    {
        if (screen is { IsDestroyed: false })
        {
            // One back press either closes the quit prompt or respawns, never both.
            bool prompt = tik.Instance?.isPreClose ?? false;
            if (Input.BackPressed && !prompt && !promptWasOpen) Respawn();
            promptWasOpen = prompt;
            return;
        }
        Close();
        SceneObject.SetActive(false);
    }

    /// <summary>Keeps the level stopped behind the screen, also after a quit prompt over it closes.</summary>
    protected override void OnLateUpdate()
    {
        if (screen is { IsDestroyed: false }) Clock.TimeScale = 0f;
    }

    protected override void OnDisable()
    {
        if (screen is { IsDestroyed: false }) screen.Destroy();
        Close();
    }

    /// <summary>Says on the screen now open why the run failed: its title and the line under it.</summary>
    public void Explain(string title, string text)
    {
        if (screen is not { IsDestroyed: false }) return;
        SetText(screen, TitlePath, title);
        SetText(screen, TextPath, text);
    }

    /// <summary>Where the failure screens keep their title and the line under it.</summary>
    public const string TitlePath = "Panel/Title", TextPath = "Panel/Text";

    private static void SetText(SceneObject root, string path, string text)
    {
        if (root.Transform.Find(path)?.SceneObject.GetComponent<UiText>() is { } label) label.text = text;
    }

    private void Respawn()
    {
        if (checkpoints != null) checkpoints.rest();
        else screen?.Destroy();
    }

    private void Close()
    {
        if (screen == null) return;
        screen = null;
        open = Math.Max(0, open - 1);
        Clock.TimeScale = 1f;
    }

    private static UiButton? FindButton(SceneObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<UiButton>(includeInactive: true))
            if (b.SceneObject.Name == name) return b;
        return null;
    }

    internal static void ResetStatics() => open = 0;
}
