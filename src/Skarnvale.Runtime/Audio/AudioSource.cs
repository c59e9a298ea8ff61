using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Audio;

/// <summary>
/// Plays a clip from its object. Playback is tracked here in real (unscaled) time, so
/// <see cref="IsPlaying"/> means the same with or without an audio device. A spatial source
/// (<see cref="spatialBlend"/> 1) is heard at full volume within <see cref="minDistance"/> of the
/// listener and fades as minDistance ÷ distance beyond it, to silence at <see cref="maxDistance"/>.
/// </summary>
public sealed class AudioSource : Behaviour, IContentValidated
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    /// <summary>0 plays everywhere at the same volume; 1 fades with the distance to the listener.</summary>
    public float spatialBlend;

    /// <summary>Music follows the player's music volume as well as the master volume.</summary>
    public bool music;

    public bool mute;

    internal bool Playing;
    internal int Voice;
    internal AudioClip? VoiceClip;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    public bool IsPlaying => Playing;

    internal override void OnRegistered() => Engine.GetSystem<AudioSystem>().Add(this);

    internal override void OnUnregistered()
    {
        SceneObject.EngineOrNull?.FindSystem<AudioSystem>()?.Remove(this);
        Playing = false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Plays the clip from the start (restarts it if playing).</summary>
    public void Play()
    {
        if (clip == null) return;
        Engine.GetSystem<AudioSystem>().StopVoice(this);
        Playing = true;
        Time = 0;
    }

    public void Stop()
    {
        if (!Playing && Voice == 0) return;
        Playing = false;
        Time = 0;
        SceneObject.EngineOrNull?.FindSystem<AudioSystem>()?.StopVoice(this);
    }

    /// <summary>Plays a clip once over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !IsActiveAndEnabled) return;
        Engine.GetSystem<AudioSystem>().PlayOneShot(this, oneShot, volumeScale);
    }

    string? IContentValidated.Validate()
    {
        if (!float.IsFinite(volume) || !float.IsFinite(pitch)) return "volume and pitch must be finite";
        if (!(minDistance > 0) || !(maxDistance >= minDistance)) return $"minDistance ({minDistance}) must be above 0 and at most maxDistance ({maxDistance})";
        if (!float.IsFinite(spatialBlend) || spatialBlend is < 0 or > 1) return $"spatialBlend must be 0 to 1, not {spatialBlend}";
        return null;
    }
}
