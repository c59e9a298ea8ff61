using System.Numerics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The folding wings: their depth scale <see cref="size"/> grows toward <see cref="maxsize"/> while
/// <see cref="open"/> is wanted and shrinks toward <see cref="minsize"/> otherwise. Only fully open
/// wings (<see cref="opened"/>) put the car into flying mode.
/// </summary>
public sealed class wingsanim : Behaviour
{
    /// <summary>The wings are fully open.</summary>
    public static bool opened;

    /// <summary>Depth scale change per second.</summary>
    public float speed = 1f;
    public float size;
    public float minsize;
    public float maxsize = 1f;
    public bool open;

    /// <summary>Toggles the wanted state; bound to the wings button.</summary>
    public void starto() => open = !open;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (!open)
        {
            opened = false;
            if (size > minsize) size -= dt * speed;
        }
        else
        {
            if (size < maxsize)
            {
                opened = false;
                size += dt * speed;
            }
            if (size >= maxsize) opened = true;
        }
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, s.Y, size);
    }

    internal static void ResetStatics() => opened = false;
}
