using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Services;

/// <summary>
/// When and in what order the rating prompt asks, beside its manager: after the third level first
/// finished "having fun?" and, on yes, the star screen; after the eighth the same as a repeat showing;
/// after the last level "leave a rating?". At most one ask per run, each ask once, and none after the
/// player agreed to rate. Where the player has got is stored under <see cref="StageKey"/>.
/// </summary>
public sealed class RatingPromptScreens : Behaviour
{
    public const string StageKey = "rating_prompt_stage";
    public const string NotFunToast = "Thanks for telling us! We will keep making it better.";

    public static RatingPromptScreens? Instance;

    public SceneObject? havingFunScreen;
    public UiText? havingFunTitle;
    public SceneObject? leaveRatingScreen;

    public string firstQuestion = "Having fun with Skarnvale?";
    public string repeatQuestion = "Still enjoying Skarnvale?";

    /// <summary>Levels first finished before each ask.</summary>
    public int firstAfterLevels = 3;
    public int repeatAfterLevels = 8;
    public int leaveRatingAfterLevels = 20;

    private RatingPopupManager? manager;
    private bool askingRepeat;

    public RatingPromptStage Stage => (RatingPromptStage)Engine.Services.Settings.GetInt(StageKey, 0);

    /// <summary>A question or the star screen is on screen.</summary>
    public bool IsOpen => havingFunScreen is { ActiveSelf: true } || leaveRatingScreen is { ActiveSelf: true } || manager is { isVisible: true };

    protected override void OnCreate()
    {
        Instance ??= this;
        manager = GetComponent<RatingPopupManager>();
        if (manager != null) manager.RatingAccepted += OnRatingAccepted;
    }

    protected override void OnDestroy()
    {
        if (manager != null) manager.RatingAccepted -= OnRatingAccepted;
        if (Instance == this) Instance = null;
    }

    /// <summary>Asks the next question due after <paramref name="levelsFinished"/> levels, if any; true when it asked.</summary>
    public bool Consider(int levelsFinished)
    {
        if (manager == null || manager.hasRatePromptTriggeredThisSession || IsOpen) return false;
        switch (Stage)
        {
            case RatingPromptStage.NotAsked when levelsFinished >= firstAfterLevels:
                AskHavingFun(repeat: false);
                return true;
            case RatingPromptStage.FirstAsked when levelsFinished >= repeatAfterLevels:
                AskHavingFun(repeat: true);
                return true;
            case RatingPromptStage.RepeatAsked when levelsFinished >= leaveRatingAfterLevels:
                AskLeaveRating();
                return true;
            default:
                return false;
        }
    }

    public void AskHavingFun(bool repeat)
    {
        if (manager == null) return;
        if (repeat) manager.ShowRatePromptRepeated();
        else manager.ShowRatePromptFirst();
        MoveTo(repeat ? RatingPromptStage.RepeatAsked : RatingPromptStage.FirstAsked);
        Log.Info(repeat ? "Rating prompt: asking again whether the player is having fun." : "Rating prompt: asking whether the player is having fun.");
        askingRepeat = repeat;
        if (havingFunTitle != null) havingFunTitle.text = repeat ? repeatQuestion : firstQuestion;
        havingFunScreen?.SetActive(true);
    }

    public void AskLeaveRating()
    {
        if (manager == null) return;
        manager.ShowRatePrompt(isRepeatShow: true);
        MoveTo(RatingPromptStage.LeaveRatingAsked);
        Log.Info("Rating prompt: asking the player to leave a rating.");
        leaveRatingScreen?.SetActive(true);
    }

    /// <summary>"Yes" to having fun: on to the star screen.</summary>
    public void FunYes()
    {
        havingFunScreen?.SetActive(false);
        if (manager == null) return;
        if (askingRepeat)
        {
            manager.IsFunYesClickRepeat();
            manager.ShowRateScreenRepeat();
        }
        else
        {
            manager.IsFunYesClick();
            manager.ShowRateScreen();
        }
    }

    /// <summary>"No" to having fun: thanked, and not sent to rate.</summary>
    public void FunNo()
    {
        havingFunScreen?.SetActive(false);
        if (manager == null) return;
        if (askingRepeat) manager.IsFunNoClickRepeat();
        else manager.IsFunNoClick();
        JarLoader.DisplayToastMessage(NotFunToast);
    }

    public void LeaveRatingYes()
    {
        leaveRatingScreen?.SetActive(false);
        manager?.LeaveRatingYesClick();
    }

    public void LeaveRatingNo()
    {
        leaveRatingScreen?.SetActive(false);
        manager?.LeaveRatingNoClick();
    }

    private void OnRatingAccepted() => MoveTo(RatingPromptStage.Rated);

    private void MoveTo(RatingPromptStage stage)
    {
        if (stage > Stage) Engine.Services.Settings.SetInt(StageKey, (int)stage);
    }

    internal static void ResetStatics() => Instance = null;
}
