using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// A scripted walk through the game's screens, one frame of the script per engine frame: each step
/// goes to the run report; a step that does not come within its budget is an error line and ends the run.
/// </summary>
public abstract class ScriptedTour : IAutopilot
{
    /// <summary>Frames any one step may take: a few seconds of play, far more than a step needs.</summary>
    private const int StepBudgetFrames = 600;

    private readonly List<string> steps = new();
    private IEnumerator? script;

    /// <summary>The name the tour is started with and writes its log lines under.</summary>
    protected abstract string TourName { get; }

    /// <summary>Besides the frame budget, the least real time a step may take before it fails (stand-ins that answer in real time need it).</summary>
    protected virtual TimeSpan StepBudgetTime => TimeSpan.Zero;

    protected Engine Engine { get; private set; } = null!;
    protected InputState Input { get; private set; } = null!;

    /// <summary>The names of the steps passed so far, in order.</summary>
    public IReadOnlyList<string> Steps => steps;

    public bool Finished { get; private set; }

    /// <summary>Why the tour stopped early; null while it goes well.</summary>
    public string? Failure { get; private set; }

    /// <summary>Quit the game when the tour ends (the command-line run); a test keeps the engine going.</summary>
    public bool QuitWhenDone { get; init; } = true;

    public void Step(Engine engine, InputState input)
    {
        Engine = engine;
        Input = input;
        if (Finished) return;
        script ??= Script();
        if (!script.MoveNext() || Failure != null)
        {
            Finished = true;
            if (QuitWhenDone) engine.Quit();
        }
    }

    /// <summary>The tour itself; each yielded value is one frame.</summary>
    protected abstract IEnumerator Script();

    protected void Record(string name, JsonObject? details = null)
    {
        steps.Add(name);
        Log.Info($"{TourName}: {name}");
        RunReport.Current?.AddStep(Engine, name, details);
    }

    protected void Fail(string why)
    {
        Failure = why;
        Log.Error($"{TourName}: {why}");
        RunReport.Current?.AddStep(Engine, "failed", new JsonObject { ["why"] = why });
    }

    /// <summary>Lets the given number of frames go by.</summary>
    protected static IEnumerable<object?> Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>Waits frame by frame for a condition; past the budget the tour fails at that frame.</summary>
    protected IEnumerable<object?> Until(string what, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frames = 0; !condition(); frames++)
        {
            if (frames >= StepBudgetFrames && clock.Elapsed >= StepBudgetTime)
            {
                Fail($"no {what} after {frames} frames and {clock.Elapsed.TotalSeconds:0.0} s");
                // The tour ends at this frame; the script is never resumed.
                yield return null;
            }
            yield return null;
        }
    }

    /// <summary>A finger down and up over the middle of the named (active) button.</summary>
    protected IEnumerable<object?> Tap(string buttonName)
    {
        foreach (var w in Until($"button \"{buttonName}\"", () => Engine.Find(buttonName)?.GetComponent<UiRect>() != null)) yield return w;
        if (Engine.Find(buttonName)?.GetComponent<UiRect>() is not { } rect) yield break;
        foreach (var w in TapAt(rect.ScreenRect.Centre)) yield return w;
    }

    /// <summary>A finger down at a point in reference pixels for one frame, then a frame with it lifted so the next tap is a new one.</summary>
    protected IEnumerable<object?> TapAt(Vector2 reference)
    {
        var at = ReferenceScreen.ToWindow(reference, Input.ScreenSize);
        Input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        yield return null;
        Input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        yield return null;
    }
}
