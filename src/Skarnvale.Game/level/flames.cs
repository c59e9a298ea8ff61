using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary><see cref="Flame"/> roars once and turns both torches up to 1.5.</summary>
public sealed class flames : Behaviour
{
    public const float Roar = 1.5f;

    public SceneObject? f1;
    public SceneObject? f2;
    public AudioClip? flam;

    public void Flame()
    {
        GetComponent<AudioSource>()?.PlayOneShot(flam);
        if (f1?.GetComponent<TorchFire>() is { } a) a.intensity = Roar;
        if (f2?.GetComponent<TorchFire>() is { } b) b.intensity = Roar;
    }
}
