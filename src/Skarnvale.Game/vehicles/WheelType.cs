namespace Skarnvale.Game.Vehicles;

/// <summary>Which axle the second car's engine drives.</summary>
public enum WheelType
{
    FWD = 0,
    RWD = 1,
}
