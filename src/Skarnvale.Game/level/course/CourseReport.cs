using System.Text.Json.Nodes;
using Skarnvale.Runtime.Hosting;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// The course's figures in the run report, the same for every vehicle's pilot, set every frame without
/// allocating: the splits and the timed sections are read from the run only when the report is written.
/// </summary>
internal sealed class CourseReport
{
    private CourseRun? reportedRun;
    private RunReport? reportedTo;

    public void Write(CourseRun run, int respawns)
    {
        if (RunReport.Current is not { } report) return;
        if (run != reportedRun || report != reportedTo) ReportLater(report, run);
        var result = run.Result;
        report.Set("courseLevel", run.Level);
        report.Set("courseCheckpoints", run.Reached);
        report.Set("courseCheckpointsTotal", run.Checkpoints.Count);
        report.Set("courseFinished", run.Finished);
        report.Set("courseTime", Math.Round(run.Elapsed, 2));
        report.Set("coursePar", run.par);
        report.Set("courseMedal", result is { } r ? ResultText.Name(r.Medal) : null);
        report.Set("courseRespawns", respawns);
        report.Set("courseFailures", LevelTally.Failures);
        report.Set("courseLevelRespawns", LevelTally.Respawns);
        if (run.Engine.FindComponent<fuelbar>() is { } gauge) report.Set("courseFuelLeft", Math.Round(gauge.timer1, 1));
        report.Set("carPosition", run.Car?.Position ?? default, digits: 2);
    }

    /// <summary>
    /// Splits and sections change only at gates: made from the run when the report is written. (A method
    /// of its own, as the lambdas' captured run would cost an allocation at every call of the caller.)
    /// </summary>
    private void ReportLater(RunReport report, CourseRun run)
    {
        (reportedRun, reportedTo) = (run, report);
        report.SetLater("courseSplits", () => Splits(run));
        report.SetLater("courseSections", () => Sections(run));
    }

    private static JsonArray Splits(CourseRun run)
    {
        var splits = new JsonArray();
        foreach (float t in run.Splits) splits.Add(Math.Round(t, 2));
        return splits;
    }

    /// <summary>The timed sections as they stand; none for a course without any.</summary>
    private static JsonArray? Sections(CourseRun run)
    {
        if (run.Sections.Count == 0) return null;
        var sections = new JsonArray();
        foreach (var s in run.Sections)
            sections.Add(new JsonObject
            {
                ["gates"] = $"{s.first}-{s.last}",
                ["seconds"] = s.seconds,
                ["spare"] = s.Spare is { } spare ? Math.Round(spare, 2) : null,
                ["timeOuts"] = s.TimeOuts,
            });
        return sections;
    }
}
