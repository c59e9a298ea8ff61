using System.Globalization;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// The level timer on the play screen and, for a moment after each checkpoint, the split against the
/// best run (ahead in green, behind in red). Over a timed section it shows the countdown large, in whole
/// seconds (red in the last <see cref="hurrySeconds"/>), under a caption, and the time to spare for a
/// moment when the section is passed.
/// </summary>
public sealed class CourseHud : Behaviour
{
    public UiText? timer;
    public UiText? split;
    /// <summary>The countdown's backing with its caption and seconds; shown and hidden as one.</summary>
    public SceneObject? countdownPanel;
    public UiText? countdown;
    public UiText? countdownCaption;
    public UiText? spare;

    /// <summary>How long a split or the time to spare stays on screen, seconds of real time.</summary>
    public float splitSeconds = 2.5f;

    /// <summary>The countdown turns red at or under this many seconds.</summary>
    public float hurrySeconds = 5f;

    public const string ReadyCaption = "Timed section", RunningCaption = "Time left";

    public static readonly Colour Ahead = new(0.35f, 0.95f, 0.45f);
    public static readonly Colour Behind = new(1f, 0.35f, 0.3f);

    private float splitLeft, spareLeft;

    protected override void OnStart()
    {
        split?.SceneObject.SetActive(false);
        spare?.SceneObject.SetActive(false);
        CountdownShown?.SetActive(false);
    }

    private SceneObject? CountdownShown => countdownPanel ?? countdown?.SceneObject;

    protected override void OnUpdate()
    {
        Fade(split, ref splitLeft);
        Fade(spare, ref spareLeft);
    }

    private void Fade(UiText? label, ref float left)
    {
        if (left <= 0 || label == null) return;
        left -= Clock.UnscaledDeltaTime;
        if (left <= 0) label.SceneObject.SetActive(false);
    }

    /// <summary>Shows the run's time and any timed section's countdown, written into their texts' own buffers: running clocks make no strings.</summary>
    public void Show(CourseRun run)
    {
        ShowCountdown(run.ShownSection);
        if (timer == null) return;
        Span<char> chars = stackalloc char[ResultText.TimeLength];
        timer.SetText(chars[..ResultText.FormatTime(run.Elapsed, chars)]);
    }

    private void ShowCountdown(TimedSection? section)
    {
        if (countdown == null) return;
        var shown = CountdownShown!;
        if (shown.ActiveSelf != (section != null)) shown.SetActive(section != null);
        if (section == null) return;
        bool running = section.State == SectionState.Running;
        float left = section.Left;
        countdown.SetText("", (int)MathF.Ceiling(left), "");
        countdown.colour = running && left <= hurrySeconds ? Behind : Colour.White;
        if (countdownCaption != null) countdownCaption.text = running ? RunningCaption : ReadyCaption;
    }

    /// <summary>The countdown shown now, or null.</summary>
    public string? ShownCountdown => countdown != null && countdown.SceneObject.ActiveInHierarchy ? countdown.text : null;

    /// <summary>Shows a split: seconds against the best run at the same checkpoint (below 0 is ahead).</summary>
    public void Split(float delta)
    {
        if (split == null) return;
        // Written into the label's own buffer: a checkpoint passed makes no string.
        Span<char> chars = stackalloc char[ResultText.TimeLength];
        split.SetText(chars[..ResultText.FormatSplit(delta, chars)]);
        split.colour = delta < 0 ? Ahead : Behind;
        Flash(split, ref splitLeft);
    }

    /// <summary>Shows the seconds left on a timed section's countdown when it was passed.</summary>
    public void Spare(float seconds)
    {
        if (spare == null) return;
        Span<char> chars = stackalloc char[SpareLength];
        spare.SetText(chars[..FormatSpare(seconds, chars)]);
        Flash(spare, ref spareLeft);
    }

    public static string SpareText(float seconds)
    {
        Span<char> chars = stackalloc char[SpareLength];
        return new string(chars[..FormatSpare(seconds, chars)]);
    }

    private const string SpareAfter = " s to spare";
    // Room for the number and the words after it.
    private const int SpareLength = 40;

    private static int FormatSpare(float seconds, Span<char> into)
    {
        if (!seconds.TryFormat(into, out int n, "0.0", CultureInfo.InvariantCulture)) n = 0;
        SpareAfter.CopyTo(into[n..]);
        return n + SpareAfter.Length;
    }

    private void Flash(UiText label, ref float left)
    {
        label.SceneObject.SetActive(true);
        left = splitSeconds;
    }

    /// <summary>The split shown now, or null.</summary>
    public string? ShownSplit => split != null && split.SceneObject.ActiveSelf ? split.text : null;

    /// <summary>The time to spare shown now, or null.</summary>
    public string? ShownSpare => spare != null && spare.SceneObject.ActiveSelf ? spare.text : null;
}
