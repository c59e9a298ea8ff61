using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>One point of a <see cref="WaypointsHolder"/> path.</summary>
public sealed class Waypoint : Behaviour
{
    /// <summary>Seconds of game time a mover holds here; 0 = none.</summary>
    public float delay;

    /// <summary>An operation invoked on the mover's object on arrival; empty = none.</summary>
    public string callFunction = "";

    // Editor drawing only.
    public Colour color = Colour.White;
    public float radius = 1f;
    public string iconName = "";
}
