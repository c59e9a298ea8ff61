namespace Skarnvale.Game.Vehicles;

/// <summary>
/// Layers the car's rays look at: everything but the car itself and its open wings, objects that
/// ignore rays and the shapes that only block the chase camera's view (rings the car flies through).
/// </summary>
internal static class VehicleLayers
{
    public const int Car = 8;
    public const int IgnoreRaycast = 2;
    public const int CameraBlock = 14;
    public const int Wing = 17;

    public const int GroundMask = ~((1 << Car) | (1 << IgnoreRaycast) | (1 << CameraBlock) | (1 << Wing));

    /// <summary>What the chase camera keeps in front of.</summary>
    public const int CameraMask = GroundMask | (1 << CameraBlock);
}
