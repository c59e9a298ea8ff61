namespace Skarnvale.Game.Platform.Analytics;

/// <summary>The analytics platform's handle of the started app.</summary>
public sealed record AnalyticsApp(string Name);
