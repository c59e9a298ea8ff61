namespace Skarnvale.Runtime.Audio;

/// <summary>
/// Where sounds are heard: the desktop's audio device. Voices are numbered by the output; 0 means
/// "not playing". Without a device there is no output and the game runs silent.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Starts a clip; returns its voice, or 0 when it could not start.</summary>
    int Start(AudioClip clip, bool loop, float volume, float pitch);

    /// <summary>Changes a playing voice's volume (0..1) and pitch (1 = normal speed).</summary>
    void Set(int voice, float volume, float pitch);

    void Stop(int voice);

    /// <summary>Once per frame: feeds streams and frees finished voices.</summary>
    void Update();
}
