using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// What the event system knows about one finger, handed to every pointer handler. Positions are in
/// reference pixels with y up. The event system reuses one instance per finger: copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId = -1) => PointerId = pointerId;

    /// <summary>The finger id, or −1 for events the game sends itself (a stuck pedal's release).</summary>
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the finger's previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The topmost widget under the finger now (null over the 3D world).</summary>
    public SceneObject? Target { get; set; }

    /// <summary>The object that took the press (it gets the release).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that takes the drag.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The widget the finger is over, as told by enter and exit.</summary>
    public SceneObject? PointerEnter { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Cleared when a drag takes the finger away from the pressed object: no click then.</summary>
    public bool EligibleForClick { get; set; }

    internal void Reset(int pointerId)
    {
        PointerId = pointerId;
        Position = Delta = PressPosition = Vector2.Zero;
        Target = PointerPress = PointerDrag = PointerEnter = null;
        Dragging = EligibleForClick = false;
    }
}
