using System.Globalization;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Game.Level.Course;

/// <summary>What finishing a level changed: the time, whether it was the first finish or a new best, the medal earned.</summary>
public readonly record struct FinishResult(float Time, float PreviousBest, bool FirstFinish, bool NewBest, Medal Medal, Medal BestMedal);

/// <summary>
/// Per-level results in the stored settings: the best time ("best_" + level), the best run's checkpoint
/// splits ("splits_" + level, seconds separated by commas) and the best medal ("medal_" + level), which
/// the level menu shows without loading the level. Levels open in order: level 1 always, level N once
/// the progress counter "los" has reached N (finishing level N − 1 the first time advances it).
/// </summary>
public sealed class LevelResults
{
    private readonly IStoredSettings settings;

    public LevelResults(IStoredSettings settings) => this.settings = settings;

    public static string BestKey(string level) => "best_" + level;
    public static string SplitsKey(string level) => "splits_" + level;
    public static string MedalKey(string level) => "medal_" + level;

    /// <summary>The best time in seconds, or null before the first finish (or when the stored value is unusable).</summary>
    public float? BestTime(string level)
    {
        if (!settings.HasKey(BestKey(level))) return null;
        float t = settings.GetFloat(BestKey(level), float.NaN);
        return float.IsFinite(t) && t > 0 ? t : null;
    }

    public Medal BestMedal(string level)
    {
        int m = settings.GetInt(MedalKey(level), 0);
        return Enum.IsDefined(typeof(Medal), m) ? (Medal)m : Medal.None;
    }

    /// <summary>The best run's times at each checkpoint; empty before the first finish.</summary>
    public float[] BestSplits(string level)
    {
        string text = settings.GetString(SplitsKey(level), "");
        if (text.Length == 0) return Array.Empty<float>();
        var parts = text.Split(',');
        var splits = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out splits[i]) || !float.IsFinite(splits[i])) return Array.Empty<float>();
        return splits;
    }

    /// <summary>Whether a numbered level is open: level 1 always, level N when the progress counter has reached N. Other levels (explore) are always open.</summary>
    public static bool IsOpen(string level, int progress) =>
        !int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 1 || n <= progress;

    /// <summary>Records a finish: a first finish advances the progress counter (once per level); a faster one replaces the best time and splits.</summary>
    public FinishResult RecordFinish(string level, float time, IReadOnlyList<float> splits, ParTimes par)
    {
        float? best = BestTime(level);
        bool first = best == null;
        bool newBest = first || time < best!.Value;
        var medal = par.MedalFor(time);
        if (newBest)
        {
            settings.SetFloat(BestKey(level), time);
            settings.SetString(SplitsKey(level), string.Join(",", splits.Select(s => s.ToString("0.###", CultureInfo.InvariantCulture))));
        }
        var bestMedal = (Medal)Math.Max((int)medal, (int)BestMedal(level));
        settings.SetInt(MedalKey(level), (int)bestMedal);
        if (first) AdvanceProgress(level);
        settings.Save();
        return new FinishResult(time, best ?? float.NaN, first, newBest, medal, bestMedal);
    }

    /// <summary>
    /// Finishing level N for the first time opens level N + 1: the game manager's counter is counted up to
    /// N + 1 (it never goes down); a level
    /// started on its own (no manager, as headless runs do) moves the stored counter the same way.
    /// </summary>
    private void AdvanceProgress(string level)
    {
        if (!int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
        if (tik.Instance is { } manager)
        {
            if (tik.los < 1) manager.loadSaveData();
            while (tik.los <= n) manager.incLos();
        }
        else if (settings.GetInt(ProgressKey, 1) <= n) settings.SetInt(ProgressKey, n + 1);
    }

    /// <summary>The progress counter's stored key (the game manager's "los").</summary>
    public const string ProgressKey = "los";
}
