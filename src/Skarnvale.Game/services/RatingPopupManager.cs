using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Review;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Services;

/// <summary>
/// The rating prompt: the five-star screen, the answers to "having fun?" and "leave a rating?", the
/// store's in-app review sheet, and the rating and more-games links of whichever store this copy came
/// from. The screens' controls call in; the menus' "rate" and "moregames" buttons call the links.
/// Split by task: the screens here, the review sheet and the links in their own files.
/// </summary>
public sealed partial class RatingPopupManager : Behaviour
{
    public const string EventName = "rating_popup";
    private const float UnlitStarAlpha = 0.65f;

    /// <summary>The label under the stars for 0 to 5 stars.</summary>
    public static readonly string[] StarLabels =
    [
        "[FFFFFF]Tap a star to select your rating![-]",
        "[FF0000]Terrible, I hated it![-]",
        "[FF6600]Bad.. Not fun at all![-]",
        "[FFAA00]Meh.. Not good.[-]",
        "[AAFF00]Hmm.. This game is ok![-]",
        "[00FF00]This game is good![-]",
    ];

    public static RatingPopupManager? instance;

    /// <summary>Root of the star screen.</summary>
    public SceneObject? rateScreenContainer;

    /// <summary>The five star images, in order.</summary>
    public UiImage?[] innerFilledStarSprites = [];

    public UiText? ratingLabel;
    public SceneObject? submitRatingButton;

    public bool isVisible { get; private set; }
    public bool activeRatingIsRepeat { get; private set; }
    public int activeSelectedRateStars { get; private set; }

    /// <summary>The label's text as set, colour markup included.</summary>
    public string ratingLabelText { get; private set; } = "";

    /// <summary>Set when any of the rate-prompt entry points was called in this run.</summary>
    public bool hasRatePromptTriggeredThisSession { get; private set; }

    /// <summary>Raised when the player agrees to rate (the review flow starts), so nobody asks again.</summary>
    public event Action? RatingAccepted;

    protected override void OnCreate()
    {
        instance ??= this;
        reviewClient = ServicePlatform.Review;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowRateScreen() => ShowScreen(isRepeat: false);

    public void ShowRateScreenRepeat() => ShowScreen(isRepeat: true);

    private void ShowScreen(bool isRepeat)
    {
        isVisible = true;
        activeRatingIsRepeat = isRepeat;
        rateScreenContainer?.SetActive(true);
        SetStarLevel(0);
        // Asked now so that the sheet can open at once if the player rates highly.
        if (CrossPlatformManager.GetActiveStore() == AppStore.GooglePlay) RequestReviewInfo();
    }

    /// <summary>A star was tapped: <paramref name="selectedStars"/> of 5, 0 to start over.</summary>
    public void SetStarLevel(int selectedStars)
    {
        for (int i = 0; i < innerFilledStarSprites.Length; i++)
            if (innerFilledStarSprites[i] is { } star) star.colour = new Colour(1, 1, 1, i < selectedStars ? 1f : UnlitStarAlpha);
        if (selectedStars is >= 0 and <= 5)
        {
            ratingLabelText = StarLabels[selectedStars];
            if (ratingLabel != null) LabelMarkup.Apply(ratingLabel, ratingLabelText);
        }
        submitRatingButton?.SetActive(selectedStars > 0);
        activeSelectedRateStars = selectedStars;
    }

    public void SubmitRating()
    {
        FirebaseAnalyticsManager.LogEvent(EventName, "rating_submit", RatingValue("_stars"));
        if (activeSelectedRateStars < 4)
        {
            HideScreen();
            return;
        }
        FirebaseAnalyticsManager.LogEvent(EventName, "open_gplay_rate", RatingValue("_stars_accept"));
        HideScreen();
        StartReviewFlow();
    }

    public void RateLater()
    {
        FirebaseAnalyticsManager.LogEvent(EventName, "open_gplay_rate", RatingValue("_stars_decline"));
        HideScreen();
    }

    public void HideScreen()
    {
        rateScreenContainer?.SetActive(false);
        isVisible = false;
    }

    /// <summary>"3_stars" on a first showing, "repeat_3_stars" on a repeat.</summary>
    internal string RatingValue(string suffix) => (activeRatingIsRepeat ? "repeat_" : "") + activeSelectedRateStars + suffix;

    public void IsFunYesClick() => HavingFun("yes", repeat: false);
    public void IsFunNoClick() => HavingFun("no", repeat: false);
    public void IsFunYesClickRepeat() => HavingFun("yes", repeat: true);
    public void IsFunNoClickRepeat() => HavingFun("no", repeat: true);

    private static void HavingFun(string selection, bool repeat)
    {
        string value = repeat ? "repeated_" + selection : selection;
        FirebaseAnalyticsManager.SetUserProperty("having_fun", value);
        FirebaseAnalyticsManager.LogEvent(EventName, "is_fun", value);
        FacebookManager.instance?.LogEvent(EventName, repeat ? "is_having_fun_repeat" : "is_having_fun",
            repeat ? "Second time the player is asked if they're having fun" : "First time the player is asked if they're having fun",
            new Dictionary<string, object>(StringComparer.Ordinal) { ["selection"] = selection });
    }

    public void LeaveRatingYesClick()
    {
        FirebaseAnalyticsManager.LogEvent(EventName, "leave_rating", "yes");
        StartReviewFlow();
    }

    public void LeaveRatingNoClick() => FirebaseAnalyticsManager.LogEvent(EventName, "leave_rating", "no");

    public void ShowRatePromptFirst() => hasRatePromptTriggeredThisSession = true;

    public void ShowRatePrompt(bool isRepeatShow) => hasRatePromptTriggeredThisSession = true;

    public void ShowRatePromptRepeated() => hasRatePromptTriggeredThisSession = true;

    internal static void ResetStatics() => instance = null;
}
