using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level.Course;

/// <summary>The level timer on the play screen and, for a moment after each checkpoint, the split against the best run (ahead in green, behind in red).</summary>
public sealed class CourseHud : Behaviour
{
    public UiText? timer;
    public UiText? split;

    /// <summary>How long a split stays on screen, seconds of real time.</summary>
    public float splitSeconds = 2.5f;

    public static readonly Colour Ahead = new(0.35f, 0.95f, 0.45f);
    public static readonly Colour Behind = new(1f, 0.35f, 0.3f);

    private float splitLeft;

    protected override void OnStart()
    {
        if (split != null) split.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (splitLeft <= 0 || split == null) return;
        splitLeft -= Clock.UnscaledDeltaTime;
        if (splitLeft <= 0) split.SceneObject.SetActive(false);
    }

    /// <summary>Shows the run's time, written into the timer's own buffer: a running timer makes no strings.</summary>
    public void Show(CourseRun run)
    {
        if (timer == null) return;
        Span<char> chars = stackalloc char[ResultText.TimeLength];
        timer.SetText(chars[..ResultText.FormatTime(run.Elapsed, chars)]);
    }

    /// <summary>Shows a split: seconds against the best run at the same checkpoint (below 0 is ahead).</summary>
    public void Split(float delta)
    {
        if (split == null) return;
        split.text = ResultText.Split(delta);
        split.colour = delta < 0 ? Ahead : Behind;
        split.SceneObject.SetActive(true);
        splitLeft = splitSeconds;
    }

    /// <summary>The split shown now, or null.</summary>
    public string? ShownSplit => split != null && split.SceneObject.ActiveSelf ? split.text : null;
}
