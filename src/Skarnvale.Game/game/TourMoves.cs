using System.Numerics;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;

namespace Skarnvale.Game.GameFlow;

/// <summary>The moves the scripted tours share: idle frames and a finger tapping the screen.</summary>
internal static class TourMoves
{
    /// <summary>Lets the given number of frames go by.</summary>
    public static IEnumerable<object?> Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>A finger down at a point in reference pixels for one frame; it lifts as the caller moves on.</summary>
    public static IEnumerable<object?> Tap(InputState input, Vector2 reference)
    {
        var at = ReferenceScreen.ToWindow(reference, input.ScreenSize);
        input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        yield return null;
        input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
    }
}
