namespace Skarnvale.Runtime.Rendering;

/// <summary>How a generated terrain is shaped; its footprint and peak height are the renderer's size.</summary>
public sealed record TerrainSettings
{
    /// <summary>Same seed, same hills.</summary>
    public int seed { get; init; } = 1;

    /// <summary>Width of a typical hill, in metres.</summary>
    public float featureSize { get; init; } = 60f;

    /// <summary>Layers of detail on top of the hills (1 to 8).</summary>
    public int octaves { get; init; } = 4;

    /// <summary>Radius of a flat area at the centre, in metres (a place to start and land).</summary>
    public float flatRadius { get; init; }

    /// <summary>Height of the flat area.</summary>
    public float flatHeight { get; init; } = 0.5f;

    /// <summary>Ground below this height is coloured as sand.</summary>
    public float sandLevel { get; init; } = 1f;

    public string? Problem()
    {
        if (!float.IsFinite(featureSize) || featureSize <= 0) return $"terrain featureSize must be above 0, not {featureSize}";
        if (octaves is < 1 or > 8) return $"terrain octaves must be 1 to 8, not {octaves}";
        if (!float.IsFinite(flatRadius) || flatRadius < 0) return $"terrain flatRadius must be at least 0, not {flatRadius}";
        return null;
    }
}
