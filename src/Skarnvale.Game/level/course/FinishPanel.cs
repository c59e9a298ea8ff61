using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level.Course;

/// <summary>The results on the level-complete screen: the time, the best time or "New best time!", the medal, the par times and the time to spare on timed sections.</summary>
public sealed class FinishPanel : Behaviour
{
    public UiText? time;
    public UiText? best;
    public UiText? medal;
    public UiImage? medalBadge;
    public UiText? par;

    /// <summary>The time to spare on each timed section passed; empty on a course without one.</summary>
    public UiText? sections;

    public void Fill(CourseRun run, FinishResult result)
    {
        if (time != null) time.text = "Time " + ResultText.Time(result.Time);
        if (best != null)
            best.text = result.FirstFinish ? "First finish!"
                : result.NewBest ? $"New best time! (was {ResultText.Time(result.PreviousBest)})"
                : "Best " + ResultText.Time(result.PreviousBest);
        if (medal != null)
        {
            medal.text = result.Medal == Medal.None ? "No medal" : ResultText.Name(result.Medal) + " medal";
            medal.colour = ResultText.ColourOf(result.Medal);
        }
        if (medalBadge != null) medalBadge.colour = ResultText.ColourOf(result.Medal);
        var p = run.Par;
        if (par != null) par.text = $"Gold {ResultText.Time(p.Gold)}   Silver {ResultText.Time(p.Silver)}   Bronze {ResultText.Time(p.Bronze)}";
        if (sections != null)
            sections.text = string.Join("   ", run.Sections.Where(s => s.Spare != null).Select(s => "Timed section: " + CourseHud.SpareText(s.Spare!.Value)));
    }
}
