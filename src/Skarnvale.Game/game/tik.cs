using System.Globalization;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// The game manager, alive for the whole run on the object <see cref="PersistentSingleton"/> keeps:
/// frame rate and physics step by graphics tier, level loading through the loading scene, the play
/// sequence with its once-per-run interstitial, level progress, the failure cadence, stuck pedals and
/// the back-key quit prompt. Split by task into partial files.
/// </summary>
public sealed partial class tik : Behaviour
{
    public const int LevelCount = 20;
    private const string ProgressKey = "los";

    public static tik? Instance;

    /// <summary>Level N was started in this run, at index N−1. Never stored.</summary>
    public static bool[] ll = new bool[LevelCount];

    /// <summary>The level-progress counter, stored under "los".</summary>
    public static int los;

    /// <summary>The time scale when the manager was created, and when the quit prompt last opened.</summary>
    public static float timenow;

    /// <summary>The level marker: placed at (0, N, 0) when numeric level N loads.</summary>
    public SceneObject? nowlev;

    /// <summary>The level name last given to <see cref="loadLevel"/>.</summary>
    public string? curLevel;

    /// <summary>Covers the screen while play starts; may be absent.</summary>
    public SceneObject? loadingOverlay;

    public bool isLoading;

    /// <summary>While set, the loading routine holds the level load back for up to 3 s.</summary>
    public bool interstitialPending;

    public int totalFails;

    /// <summary>A failure advert is due every this many failures; 0 never.</summary>
    public int adPopFailsAmount = 3;

    public EventTrigger? AcceleratorEventTrigger;
    public EventTrigger? BrakeEventTrigger;

    protected override void OnCreate()
    {
        timenow = Clock.TimeScale;
        // The first manager keeps the field; a copy that its keeper is about to destroy never takes it.
        if (Instance == null || Instance.IsDestroyed || Instance == this) Instance = this;
    }

    protected override void OnStart() => ApplyFrameSettings();

    protected override void OnUpdate() => CheckBackKey();

    protected override void OnLateUpdate() => CloseThePromptUnderAnAdvert();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Screen never sleeps; frame rate, physics step, frame-time cap and anti-aliasing by graphics tier:
    /// the detected one, unless the player chose another in the options.
    /// </summary>
    internal void ApplyFrameSettings()
    {
        var system = Engine.Services.System;
        system.SleepTimeout = -1;
        if (Engine.GetSystem<GameOptions>().EffectiveGraphicsTier > 0)
        {
            Clock.FixedDeltaTime = 0.033333335f;
            Clock.MaximumDeltaTime = 4 * Clock.FixedDeltaTime;
            Clock.TargetFrameRate = 60;
            system.AntiAliasing = 2;
        }
        else
        {
            Clock.FixedDeltaTime = 0.05f;
            Clock.MaximumDeltaTime = 3 * Clock.FixedDeltaTime;
            Clock.TargetFrameRate = -1;
        }
    }

    public void loadSaveData() => los = TryReadInt(Engine.Services.Settings, ProgressKey, out int stored) ? stored : 1;

    public void updateSaveData() => Engine.Services.Settings.SetInt(ProgressKey, los);

    public void incLos()
    {
        los += 1;
        updateSaveData();
    }

    public int getLos() => los;

    public void incTotalFails() => totalFails += 1;

    public bool shouldDisplayFailAd() => totalFails > 0 && adPopFailsAmount != 0 && totalFails % adPopFailsAmount == 0;

    /// <summary>Reads a stored whole number; text or a fraction stored under the key counts as absent.</summary>
    private static bool TryReadInt(IStoredSettings settings, string key, out int value)
    {
        value = 0;
        if (!settings.HasKey(key)) return false;
        string text = settings.GetString(key, "");
        if (text.Length > 0) return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
        // A number: both fallbacks come back only when the stored value does not read as one.
        int low = settings.GetInt(key, int.MinValue), high = settings.GetInt(key, int.MaxValue);
        if (low != high || settings.GetFloat(key, float.NaN) != low) return false;
        value = low;
        return true;
    }

    internal static void ResetStatics()
    {
        Instance = null;
        ll = new bool[LevelCount];
        los = 0;
        timenow = 0;
    }
}
