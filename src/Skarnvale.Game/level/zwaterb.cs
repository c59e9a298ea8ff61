using System.Collections;
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Routines;

namespace Skarnvale.Game.Level;

/// <summary>
/// The under-water screen: a splash, the music turned down, and after <see cref="waitnext"/> seconds
/// of game time the vehicle back at <see cref="positioncar"/> with its wings folded and its boosts off.
/// </summary>
public sealed class zwaterb : Behaviour
{
    public const float MutedMusic = 0.2f;
    public const float MusicAfter = 0.35f;

    public AudioSource? mus;
    public AudioSource? audi;

    /// <summary>The splash.</summary>
    public AudioClip? booms;

    /// <summary>Seconds of game time before the respawn.</summary>
    public float waitnext;

    /// <summary>Where the vehicle is put back.</summary>
    public Transform? positioncar;

    public SceneObject? car;

    /// <summary>The vehicle's wing object.</summary>
    public wingsanim? wings;

    /// <summary>The boost and fly buttons.</summary>
    public UiImage? accl;
    public UiImage? fly;

    public turbines? turbines;

    public SceneObject? Game;

    /// <summary>This screen.</summary>
    public SceneObject? Watero;

    private Routine? waiting;

    protected override void OnEnable()
    {
        if (mus != null) mus.volume = MutedMusic;
        audi?.PlayOneShot(booms);
        waitscreen();
    }

    /// <summary>Starts the pause-then-respawn routine (one at a time).</summary>
    public void waitscreen()
    {
        StopRoutine(waiting);
        waiting = StartRoutine(WaitThenRespawn());
    }

    private IEnumerator WaitThenRespawn()
    {
        yield return Wait.Seconds(waitnext);
        Respawn();
    }

    private void Respawn()
    {
        unaccel.uno();
        Untint(accl);
        Untint(fly);
        if (turbines != null)
        {
            turbines.fire = false;
            turbines.col = 0f;
        }
        if (car != null && positioncar != null)
        {
            car.Transform.SetPositionAndRotation(positioncar.Position, positioncar.Rotation);
            if (car.GetComponent<RigidBody>() is { } body)
            {
                body.Velocity *= 0f;
                body.AngularVelocity *= 0f;
            }
        }
        if (wings != null)
        {
            wings.open = false;
            wings.size = 0f;
            var s = wings.Transform.LocalScale;
            wings.Transform.LocalScale = new Vector3(s.X, s.Y, 0f);
        }
        Game?.SetActive(true);
        Watero?.SetActive(false);
        if (mus != null) mus.volume = MusicAfter;
        LevelTally.Respawned();
    }

    /// <summary>A button lit green goes back to white; any other stays as it is.</summary>
    private static void Untint(UiImage? button)
    {
        if (button == null || button.colour != Colour.Green) return;
        button.GetComponent<green>()?.changecolor();
    }
}
