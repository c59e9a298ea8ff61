using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level;

/// <summary>
/// Blinks a warning with a sound at every change: visible for <see cref="repic"/> seconds, hidden for
/// half as long.
/// </summary>
public sealed class warningo : Behaviour
{
    public SceneObject? warn;

    /// <summary>Phase timer, seconds.</summary>
    public float pic;

    /// <summary>Period, seconds.</summary>
    public float repic;

    public AudioClip? clip;
    public AudioSource? audi;

    protected override void OnUpdate()
    {
        if (pic < repic)
        {
            bool shown = warn is { ActiveSelf: true };
            pic += Clock.DeltaTime * (shown ? 1f : 2f);
            if (pic < repic) return;
        }
        audi?.PlayOneShot(clip);
        warn?.SetActive(!warn.ActiveSelf);
        pic = 0f;
    }
}
