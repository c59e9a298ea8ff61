using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// Requests to end the road boost (<see cref="uncar"/>) and the flight boost (<see cref="unfly"/>);
/// the road and flight controllers read and clear them in their frame steps.
/// </summary>
public sealed class unaccel : Behaviour
{
    public static bool uncar;
    public static bool unfly;

    protected override void OnCreate() => ResetStatics();

    /// <summary>Ends both boosts, e.g. when the car is respawned.</summary>
    public static void uno()
    {
        uncar = true;
        unfly = true;
    }

    internal static void ResetStatics()
    {
        uncar = false;
        unfly = false;
    }
}
