using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Review;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Services;

/// <summary>
/// "rating-tour": on the start screen the rating prompt asks "having fun?" → "Yes!" → the star screen →
/// five stars → "Submit" → "Hold on!" and the store's review sheet → five stars and "Submit" on the
/// sheet → the lock closes; then a lock with its skip button → "Skip". Every tap is a finger on the
/// screen. Each step goes to the run report; a step that does not come in time ends the run with an error.
/// </summary>
public sealed class RatingTourAutopilot : IAutopilot
{
    public const string Name = "rating-tour";
    private const int StepBudgetFrames = 600;
    private static readonly TimeSpan StepBudgetTime = TimeSpan.FromSeconds(5);
    private const int DwellFrames = 90;

    // Where the desktop review sheet draws its fifth star and its "Submit" button, in reference pixels (y up, as touches are).
    private static readonly Vector2 SheetFifthStar = new(800, ReferenceScreen.Height - 555);
    private static readonly Vector2 SheetSubmit = new(890, ReferenceScreen.Height - 667);

    private readonly List<string> steps = new();
    private IEnumerator? script;
    private Engine engine = null!;
    private InputState input = null!;

    public IReadOnlyList<string> Steps => steps;
    public bool Finished { get; private set; }
    public string? Failure { get; private set; }

    /// <summary>Quit the game when the tour ends (the command-line run); a test keeps the engine going.</summary>
    public bool QuitWhenDone { get; init; } = true;

    public void Step(Engine engine, InputState input)
    {
        this.engine = engine;
        this.input = input;
        if (Finished) return;
        script ??= Script();
        if (!script.MoveNext() || Failure != null)
        {
            Finished = true;
            if (QuitWhenDone) engine.Quit();
        }
    }

    private IEnumerator Script()
    {
        foreach (var w in Until("the start screen and the rating prompt", () => engine.Find("Play") != null && RatingPromptScreens.Instance != null)) yield return w;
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

    private static IEnumerable<object?> Dwell() => TourMoves.Frames(DwellFrames);

    /// <summary>Frame by frame until the condition holds; the stand-ins answer in real time, so the budget is frames and seconds.</summary>
    private IEnumerable<object?> Until(string what, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frames = 0; !condition(); frames++)
        {
            if (frames >= StepBudgetFrames && clock.Elapsed > StepBudgetTime)
            {
                Failure = $"no {what} after {frames} frames and {clock.Elapsed.TotalSeconds:0.0} s";
                Log.Error($"{Name}: {Failure}");
                RunReport.Current?.AddStep(engine, "failed", new JsonObject { ["why"] = Failure });
            }
            yield return null;
        }
    }

    /// <summary>A finger down and up over the middle of the named button (the active one).</summary>
    private IEnumerable<object?> Tap(string buttonName)
    {
        foreach (var w in Until($"button \"{buttonName}\"", () => engine.Find(buttonName)?.GetComponent<UiRect>() != null)) yield return w;
        if (engine.Find(buttonName)?.GetComponent<UiRect>() is not { } rect) yield break;
        foreach (var w in TapAt(rect.ScreenRect.Centre)) yield return w;
    }

    private IEnumerable<object?> TapAt(Vector2 reference)
    {
        foreach (var w in TourMoves.Tap(input, reference)) yield return w;
        // One more frame with the finger up, so the next tap is a new one.
        yield return null;
    }

    private void Record(string name, JsonObject? details = null)
    {
        steps.Add(name);
        Log.Info($"{Name}: {name}");
        RunReport.Current?.AddStep(engine, name, details);
    }
}
