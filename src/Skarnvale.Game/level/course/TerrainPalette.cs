using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// A setting's ground colours, laid over the terrains' shapes at creation: a level file gives its terrain
/// (seed, hills, lift, terraces) and the setting template gives its palette, so neither repeats the other.
/// Snow lines are in each terrain's own heights (the mountain ring is lifted 170 m).
/// </summary>
public sealed class TerrainPalette : Behaviour
{
    public MeshRenderer? ground;
    public MeshRenderer? mountains;
    public Colour grass = new(0.42f, 0.62f, 0.28f);
    public Colour sand = new(0.86f, 0.78f, 0.56f);
    public Colour rock = new(0.52f, 0.5f, 0.47f);
    public Colour snow = new(0.94f, 0.96f, 1f);
    public float snowLevel = float.PositiveInfinity;
    public float mountainSnowLevel = float.PositiveInfinity;

    protected override void OnCreate()
    {
        if (ground != null) ground.terrain = ground.terrain with { grass = grass, sand = sand, rock = rock, snow = snow, snowLevel = snowLevel };
        if (mountains != null) mountains.terrain = mountains.terrain with { grass = grass, sand = sand, rock = rock, snow = snow, snowLevel = mountainSnowLevel };
    }
}
