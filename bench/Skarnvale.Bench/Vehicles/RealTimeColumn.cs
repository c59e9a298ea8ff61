/*
 * Adds a speed column to a BenchmarkDotNet table, worked out from each case's mean when the
 * summary is printed. RealTimeConfig registers it, and a benchmark class opts in through its
 * Config attribute.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Skarnvale.Bench.Vehicles;

/// <summary>How many times faster than real time a benchmark of one 60 Hz frame runs: (1/60 s) ÷ its mean.</summary>
internal sealed class RealTimeColumn : IColumn
{
    public string Id => nameof(RealTimeColumn);
    public string ColumnName => "x real time";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Simulated seconds per wall second: (1/60 s) / Mean; the goal is 300";

    /// <summary>
    /// BenchmarkDotNet means are in nanoseconds, so one frame is 1e9 / 60 ≈ 16,666,667 ns; a mean
    /// of 55,000 ns gives 303. A case without a report or statistics, or with a zero mean, shows
    /// "-".
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        summary[benchmarkCase]?.ResultStatistics is { Mean: > 0 } stats
            ? (1e9 / 60 / stats.Mean).ToString("0", CultureInfo.InvariantCulture)
            : "-";

    /// <summary>
    /// The style is ignored, since the ratio has no unit to convert.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}

/// <summary>Adds <see cref="RealTimeColumn"/> to a benchmark's table.</summary>
internal sealed class RealTimeConfig : ManualConfig
{
    public RealTimeConfig() => AddColumn(new RealTimeColumn());
}
