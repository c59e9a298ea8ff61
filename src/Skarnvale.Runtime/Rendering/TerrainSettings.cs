using Skarnvale.Runtime.Mathematics;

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

    /// <summary>Metres added to the hills outside the flat area: below 0 drowns all but the peaks (islands).</summary>
    public float lift { get; init; }

    /// <summary>Height of the steps the hills are cut into (mesas and canyon walls); 0 for smooth hills.</summary>
    public float terraces { get; init; }

    /// <summary>Ground above this height is coloured as snow.</summary>
    public float snowLevel { get; init; } = float.PositiveInfinity;

    /// <summary>The ground's palette: flat ground, beaches, steep slopes and peaks.</summary>
    public Colour grass { get; init; } = new(0.42f, 0.62f, 0.28f);
    public Colour sand { get; init; } = new(0.86f, 0.78f, 0.56f);
    public Colour rock { get; init; } = new(0.52f, 0.5f, 0.47f);
    public Colour snow { get; init; } = new(0.94f, 0.96f, 1f);

    /// <summary>These settings without the colouring ones: all that the heights depend on.</summary>
    internal TerrainSettings Shape => this with { sandLevel = 0, snowLevel = 0, grass = default, sand = default, rock = default, snow = default };

    public string? Problem()
    {
        if (!float.IsFinite(featureSize) || featureSize <= 0) return $"terrain featureSize must be above 0, not {featureSize}";
        if (octaves is < 1 or > 8) return $"terrain octaves must be 1 to 8, not {octaves}";
        if (!float.IsFinite(flatRadius) || flatRadius < 0) return $"terrain flatRadius must be at least 0, not {flatRadius}";
        if (!float.IsFinite(lift)) return $"terrain lift must be finite, not {lift}";
        if (!float.IsFinite(terraces) || terraces < 0) return $"terrain terraces must be 0 (none) or a step height above 0, not {terraces}";
        return null;
    }
}
