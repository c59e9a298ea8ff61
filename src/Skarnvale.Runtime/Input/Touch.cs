using System.Numerics;

namespace Skarnvale.Runtime.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Cancelled }

/// <summary>A finger on the screen this frame. Positions are in window pixels with y up from the bottom.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 Delta, TouchPhase Phase);
