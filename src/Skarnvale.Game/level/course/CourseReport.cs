using System.Text.Json.Nodes;
using Skarnvale.Runtime.Hosting;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// The course's figures in the run report, the same for every vehicle's pilot, set every frame without
/// allocating: the splits and the timed sections, which change only at a gate, are turned into JSON
/// again only when they have changed.
/// </summary>
internal sealed class CourseReport
{
    private CourseRun? reportedRun;
    private int reportedSplits = -1;
    private int reportedSections = -1;

    public void Write(CourseRun run, int respawns)
    {
        if (RunReport.Current is not { } report) return;
        if (run != reportedRun) (reportedRun, reportedSplits, reportedSections) = (run, -1, -1);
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
        // Splits are only ever added to, one per checkpoint.
        if (run.Splits.Count != reportedSplits)
        {
            reportedSplits = run.Splits.Count;
            var splits = new JsonArray();
            foreach (float t in run.Splits) splits.Add(Math.Round(t, 2));
            report.Set("courseSplits", splits);
        }
        if (run.Sections.Count > 0 && SectionsState(run) != reportedSections)
        {
            reportedSections = SectionsState(run);
            var sections = new JsonArray();
            foreach (var s in run.Sections)
                sections.Add(new JsonObject
                {
                    ["gates"] = $"{s.first}-{s.last}",
                    ["seconds"] = s.seconds,
                    ["spare"] = s.Spare is { } spare ? Math.Round(spare, 2) : null,
                    ["timeOuts"] = s.TimeOuts,
                });
            report.Set("courseSections", sections);
        }
        if (run.Engine.FindComponent<fuelbar>() is { } gauge) report.Set("courseFuelLeft", Math.Round(gauge.timer1, 1));
        report.Set("carPosition", run.Car?.Position ?? default, digits: 2);
    }

    /// <summary>What of the sections the report shows can change: each one's time-outs and whether it was passed.</summary>
    private static int SectionsState(CourseRun run)
    {
        int state = 0;
        foreach (var s in run.Sections) state = state * 31 + s.TimeOuts * 2 + (s.Spare != null ? 1 : 0);
        return state;
    }
}
