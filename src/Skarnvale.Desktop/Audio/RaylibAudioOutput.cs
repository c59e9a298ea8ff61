/*
 * Plays clips as numbered voices. Start gets the clip's native data from Load, which builds it
 * once per clip id, then files the new voice under streams when looping or under sounds otherwise.
 * Both dictionaries draw on one counter, so a number is in at most one of them, and Set and Stop
 * look in streams first. Update has to run regularly, because it refills the streams and retires
 * one-off voices that have ended.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Skarnvale.Runtime.Audio;

namespace Skarnvale.Desktop.Audio;

/// <summary>
/// Plays clips on the audio device. Each clip is handed to raylib once as WAV bytes in native memory
/// (a streamed music reads from them while it plays). Looping voices are music streams, so loops are
/// seamless; one-off voices are aliases of one loaded sound, so a clip can overlap itself.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private sealed class LoadedClip
    {
        /// <summary>
        /// Unmanaged, so its address stays put while streams read from it after Load returns; freed
        /// only in Dispose.
        /// </summary>
        public byte* Wav;
        public int Length;
        public Sound Sound;
    }

    private readonly Dictionary<long, LoadedClip> clips = new();
    private readonly Dictionary<int, Sound> sounds = new();
    private readonly Dictionary<int, Music> streams = new();
    private readonly List<int> finished = new();
    private int nextVoice;

    public int Start(AudioClip clip, bool loop, float volume, float pitch)
    {
        var loaded = Load(clip);
        // The first voice is 1, which leaves 0 to mean that nothing was started.
        int voice = ++nextVoice;
        if (loop)
        {
            Music music;
            fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, loaded.Wav, loaded.Length);
            if (!Raylib.IsMusicValid(music)) return 0;
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            streams[voice] = music;
        }
        else
        {
            if (!Raylib.IsSoundValid(loaded.Sound)) return 0;
            var alias = Raylib.LoadSoundAlias(loaded.Sound);
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
            sounds[voice] = alias;
        }
        return voice;
    }

    public void Set(int voice, float volume, float pitch)
    {
        if (streams.TryGetValue(voice, out var music))
        {
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
        }
        else if (sounds.TryGetValue(voice, out var sound))
        {
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, pitch);
        }
    }

    public void Stop(int voice)
    {
        // A number in neither dictionary, such as 0 or a voice already retired, falls through
        // without effect.
        if (streams.Remove(voice, out var music))
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
        else if (sounds.Remove(voice, out var sound))
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
    }

    public void Update()
    {
        foreach (var music in streams.Values) Raylib.UpdateMusicStream(music);
        finished.Clear();
        // Ended voices are gathered first, so Stop removes entries only after this enumeration is
        // over.
        foreach (var (voice, sound) in sounds)
            if (!Raylib.IsSoundPlaying(sound)) finished.Add(voice);
        foreach (var voice in finished) Stop(voice);
    }

    private LoadedClip Load(AudioClip clip)
    {
        // The id alone decides: samples changed later under the same id are not picked up.
        if (clips.TryGetValue(clip.Id, out var loaded)) return loaded;
        var bytes = WavFile.Write(clip.Samples, clip.SampleRate, clip.Channels);
        loaded = new LoadedClip { Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length), Length = bytes.Length };
        bytes.CopyTo(new Span<byte>(loaded.Wav, bytes.Length));
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        loaded.Sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the decoded wave can go.
        Raylib.UnloadWave(wave);
        clips[clip.Id] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        // Voices go before clips: streams still read from Wav and aliases share their sound's
        // samples. The array is a snapshot, since Stop edits both dictionaries.
        foreach (var voice in streams.Keys.Concat(sounds.Keys).ToArray()) Stop(voice);
        foreach (var c in clips.Values)
        {
            Raylib.UnloadSound(c.Sound);
            NativeMemory.Free(c.Wav);
        }
        clips.Clear();
    }
}
