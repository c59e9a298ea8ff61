using System.Collections;
using System.Globalization;
using System.Numerics;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Routines;
using Skarnvale.Runtime.Scenes;

namespace Skarnvale.Game.GameFlow;

public sealed partial class tik
{
    public const string LoadingScene = "Loading";
    public const string MenuScene = "menu";

    /// <summary>How long the loading routine holds the level back for a pending interstitial, in game seconds.</summary>
    private const float InterstitialHoldSeconds = 3.0f;

    private Routine? loadingRoutine;

    /// <summary>The level scene the current loading routine has asked for and not yet received.</summary>
    private SceneLoadOperation? levelLoad;

    /// <summary>How far the current level load has come, 0 to 1, for the loading screen's bar.</summary>
    public float LoadProgress { get; private set; }

    /// <summary>
    /// Loads a level ("1" … "20", "explore", "menu") behind the loading scene. A call made while
    /// another is still inside this method is dropped.
    /// </summary>
    public void loadLevel(string level)
    {
        if (isLoading) return;
        isLoading = true;
        // A newer request wins: an older load still waiting would otherwise add its level on top, and
        // one already asked of the scenes is unloaded the moment it arrives.
        StopRoutine(loadingRoutine);
        DropStaleLevelLoad();
        loadingRoutine = StartRoutine(LoadLevelRoutine(level));
        curLevel = level;
        if (LevelNumber(level) is { } n && nowlev is { IsDestroyed: false })
            nowlev.Transform.Position = new Vector3(0, n, 0);
        Clock.TimeScale = 1f;
        isLoading = false;
    }

    private void DropStaleLevelLoad()
    {
        if (levelLoad is not { IsDone: false } stale) return;
        levelLoad = null;
        stale.Completed += _ =>
        {
            if (stale.Scene is { IsLoaded: true } scene) Scenes.Unload(scene);
        };
    }

    /// <summary>The number of a numeric level name; null for "explore", the menu and the loading scene.</summary>
    internal static int? LevelNumber(string? level)
    {
        if (level is null or LoadingScene or MenuScene or "Menu") return null;
        return int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    private IEnumerator LoadLevelRoutine(string level)
    {
        LoadProgress = 0f;
        Scenes.Load(LoadingScene, LoadMode.Single);
        yield return null;

        // The bar gives the first half to the advert hold and the second to the scene itself.
        float timer = 0f;
        while (interstitialPending && timer < InterstitialHoldSeconds)
        {
            timer += Clock.DeltaTime;
            LoadProgress = 0.5f * Math.Min(timer / InterstitialHoldSeconds, 1f);
            yield return null;
        }

        LoadProgress = 0.5f;
        var load = levelLoad = Scenes.LoadAsync(level, LoadMode.Additive);
        while (!load.IsDone)
        {
            LoadProgress = 0.5f + 0.5f * load.Progress;
            yield return null;
        }
        LoadProgress = 1f;
        levelLoad = null;

        if (load.Error != null)
        {
            loadingRoutine = null;
            // The loading screen stays up while the menu comes back, so the player never sees black.
            if (level is MenuScene or "Menu") Log.Error($"The menu could not be loaded ({load.Error}); staying on the loading screen.");
            else
            {
                Log.Error($"Level '{level}' could not be loaded ({load.Error}); back to the menu.");
                Engine.Notices.Show($"Level {level} could not be loaded, so the game went back to the menu. The log file says why.");
                loadLevel(MenuScene);
            }
            yield break;
        }

        Engine.FindWithTag(LoadingScene)?.Destroy();
        loadingRoutine = null;
    }
}
