namespace Skarnvale.Game.Level;

/// <summary>The level objects' source of chance (random speeds, spawn points, models); tests seed it.</summary>
public static class LevelRandom
{
    public static Random Source { get; set; } = new();

    /// <summary>A uniformly random float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    internal static void ResetStatics() => Source = new Random();
}
