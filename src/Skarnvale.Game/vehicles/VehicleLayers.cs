namespace Skarnvale.Game.Vehicles;

/// <summary>Layers the car's rays look at: everything but the car itself and objects that ignore rays.</summary>
internal static class VehicleLayers
{
    public const int Car = 8;
    public const int IgnoreRaycast = 2;

    public const int GroundMask = ~((1 << Car) | (1 << IgnoreRaycast));
}
