using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Review;
using Skarnvale.Runtime.Interface;

namespace Skarnvale.Game.Services;

/// <summary>
/// "rating-tour": on the start screen the rating prompt asks "having fun?" → "Yes!" → the star screen →
/// five stars → "Submit" → "Hold on!" and the store's review sheet → five stars and "Submit" on the
/// sheet → the lock closes; then a lock with its skip button → "Skip". Every tap is a finger on the
/// screen. Each step goes to the run report; a step that does not come in time ends the run with an error.
/// </summary>
public sealed class RatingTourAutopilot : ScriptedTour
{
    public const string Name = "rating-tour";
    private const int DwellFrames = 90;

    // Where the desktop review sheet draws its fifth star and its "Submit" button, in reference pixels (y up, as touches are).
    private static readonly Vector2 SheetFifthStar = new(800, ReferenceScreen.Height - 555);
    private static readonly Vector2 SheetSubmit = new(890, ReferenceScreen.Height - 667);

    protected override string TourName => Name;

    // The stand-ins answer in real time, so a step's budget is frames and seconds.
    protected override TimeSpan StepBudgetTime => TimeSpan.FromSeconds(5);

    protected override IEnumerator Script()
    {
        foreach (var w in Until("the start screen and the rating prompt", () => Engine.Find("Play") != null && RatingPromptScreens.Instance != null)) yield return w;
        foreach (var w in Dwell()) yield return w;
        RatingPromptScreens.Instance!.AskHavingFun(repeat: false);
        Record("asked having fun");
        foreach (var w in Dwell()) yield return w;

        foreach (var w in Tap("Yes")) yield return w;
        foreach (var w in Until("the star screen", () => RatingPopupManager.instance is { isVisible: true })) yield return w;
        Record("star screen");
        foreach (var w in Dwell()) yield return w;

        foreach (var w in Tap("Star5")) yield return w;
        foreach (var w in Until("five stars chosen", () => RatingPopupManager.instance is { activeSelectedRateStars: 5 })) yield return w;
        Record("five stars");
        foreach (var w in Dwell()) yield return w;

        foreach (var w in Tap("Submit")) yield return w;
        foreach (var w in Until("the review sheet", () => Sheet != null)) yield return w;
        Record("review sheet", new JsonObject { ["clickLocks"] = ClickLockManager.Instance?.activeClickLockCount ?? 0 });
        foreach (var w in Dwell()) yield return w;

        foreach (var w in TapAt(SheetFifthStar)) yield return w;
        foreach (var w in Dwell()) yield return w;
        foreach (var w in TapAt(SheetSubmit)) yield return w;
        foreach (var w in Until("the sheet and its lock to close", () => Sheet == null && ClickLockManager.Instance is { isVisible: false })) yield return w;
        Record("review sent");
        foreach (var w in Dwell()) yield return w;

        ClickLockManager.Instance?.ShowClickLock(RatingPopupManager.HoldOnMessage, true, false, true, false, false);
        Record("click lock with skip");
        foreach (var w in Dwell()) yield return w;
        foreach (var w in Tap("Skip")) yield return w;
        foreach (var w in Until("the lock to be skipped", () => ClickLockManager.Instance is { isVisible: false })) yield return w;
        Record("click lock skipped");
        foreach (var w in Dwell()) yield return w;
    }

    private static ReviewSheet? Sheet => (ServicePlatform.Review as DesktopReviewClient)?.Sheet;

    private static IEnumerable<object?> Dwell() => Frames(DwellFrames);
}
