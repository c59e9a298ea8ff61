using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Audio;

/// <summary>
/// Advances every source's playback once a frame and, when an output is attached, keeps its voices
/// in step: started, stopped, at the volume the settings, the listener distance and the source ask for.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly Engine engine;
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();

    public AudioSystem(Engine engine) => this.engine = engine;

    /// <summary>The device; null headless or without a sound card (silent).</summary>
    public IAudioOutput? Output { get; set; }

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>While set (the game's pause screen), nothing advances and every voice is silent.</summary>
    public bool Paused { get; set; }

    public AudioListener? Listener
    {
        get
        {
            foreach (var l in listeners) if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    internal void Add(AudioSource s) => sources.Add(s);

    internal void Remove(AudioSource s)
    {
        StopVoice(s);
        sources.Remove(s);
    }

    internal void Add(AudioListener l) => listeners.Add(l);
    internal void Remove(AudioListener l) => listeners.Remove(l);

    void IFrameSystem.Update()
    {
        float dt = engine.Clock.UnscaledDeltaTime;
        var listener = Listener;
        var ears = listener?.Transform.Position;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Playing && !Paused) Advance(s, dt);
            if (Output == null) continue;
            if (!s.Playing || s.clip != s.VoiceClip) StopVoice(s);
            if (!s.Playing) continue;
            float gain = Paused ? 0f : Gain(s, ears);
            float pitch = Math.Clamp(s.pitch, 0.01f, 8f);
            if (s.Voice == 0)
            {
                s.Voice = Output.Start(s.clip!, s.loop, gain, pitch);
                s.VoiceClip = s.clip;
            }
            else Output.Set(s.Voice, gain, pitch);
        }
        Output?.Update();
    }

    void IFrameSystem.Shutdown()
    {
        foreach (var s in sources) StopVoice(s);
        Output?.Dispose();
        Output = null;
    }

    private static void Advance(AudioSource s, float dt)
    {
        var clip = s.clip;
        if (clip == null || clip.Length <= 0) { s.Playing = false; return; }
        s.Time += dt * MathF.Max(s.pitch, 0);
        if (s.Time < clip.Length) return;
        if (s.loop) s.Time %= clip.Length;
        else
        {
            s.Playing = false;
            s.Time = 0;
        }
    }

    /// <summary>The volume a source is heard at: its own, the player's settings and the distance to the listener.</summary>
    public static float Gain(AudioSource s, Vector3? listener)
    {
        if (s.mute) return 0;
        float v = MathEx.Clamp01(s.volume) * AudioSettings.MasterVolume * (s.music ? AudioSettings.MusicVolume : 1f);
        if (s.spatialBlend <= 0 || listener == null) return v;
        float d = Vector3.Distance(listener.Value, s.Transform.Position);
        float fade = d >= s.maxDistance ? 0 : s.minDistance / MathF.Max(d, s.minDistance);
        return v * MathEx.Lerp(1, fade, s.spatialBlend);
    }

    internal void StopVoice(AudioSource s)
    {
        if (s.Voice != 0) Output?.Stop(s.Voice);
        s.Voice = 0;
        s.VoiceClip = null;
    }

    internal void PlayOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        if (Output == null) return;
        float gain = Gain(s, Listener?.Transform.Position) * MathEx.Clamp01(volumeScale);
        Output.Start(clip, false, gain, Math.Clamp(s.pitch, 0.01f, 8f));
    }
}
