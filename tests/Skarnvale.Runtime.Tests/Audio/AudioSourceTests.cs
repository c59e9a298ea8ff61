/*
 * Drives audio sources through an engine ticked at 60 frames a second and checks when they play,
 * how loud they are and what reaches the audio device. Tests of timing and gain ask the source or
 * AudioSystem.Gain directly. Tests of the device put a RecordingOutput into the engine's
 * AudioSystem before playing, then compare its call log. The volume settings are static and are
 * put back after each test.
 */
using System.Numerics;
using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Tests.Audio;

/// <summary>An audio device that records what it is asked to do and can refuse to play.</summary>
public sealed class RecordingOutput : IAudioOutput
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Keyed by the number Start handed out; an entry lives until Stop, so an empty table means no
    /// voice is left running.
    /// </summary>
    public readonly Dictionary<int, (float volume, float pitch)> Voices = new();
    public bool Refuse;
    /// <summary>
    /// Incremented before use, so the first voice is 1 and 0 stays free to mean a refusal.
    /// </summary>
    private int next;

    public int Start(AudioClip clip, bool loop, float volume, float pitch)
    {
        // Logged before the refusal check, so a refused attempt still shows up in Calls.
        Calls.Add($"start {clip.Name}{(loop ? " loop" : "")}");
        if (Refuse) return 0;
        Voices[++next] = (volume, pitch);
        return next;
    }

    public void Set(int voice, float volume, float pitch) => Voices[voice] = (volume, pitch);

    public void Stop(int voice)
    {
        Calls.Add($"stop {voice}");
        Voices.Remove(voice);
    }

    public void Update() { }
    public void Dispose() { }
}

public class AudioSourceTests : IDisposable
{
    private readonly Engine engine = new();
    private readonly AudioClip second = Tone("beep", 1f);

    /// <summary>
    /// One channel at 22050 Hz, so one second is 22050 silent samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => new(name, new short[(int)(22050 * seconds)], 22050, 1);

    /// <summary>
    /// Sets the clip and playOnAwake before the object joins the engine, because joining is what
    /// activates it and starts an awake source.
    /// </summary>
    private AudioSource Source(AudioClip? clip, bool playOnAwake = false, Vector3 position = default)
    {
        var obj = new SceneObject("Speaker");
        obj.Transform.LocalPosition = position;
        var s = obj.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = playOnAwake;
        engine.Add(obj);
        return s;
    }

    private void Run(float seconds)
    {
        // Rounding keeps a product just under a whole number from losing a frame: 0.9 s gives 54
        // ticks and 1/60 s gives one.
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) engine.Tick(1 / 60f);
    }

    public void Dispose()
    {
        AudioSettings.MasterVolume = 1;
        AudioSettings.MusicVolume = 1;
        engine.Dispose();
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_even_with_time_stopped()
    {
        var s = Source(second);
        engine.Clock.TimeScale = 0;
        s.Play();
        Assert.True(s.IsPlaying);
        Run(0.9f);
        Assert.True(s.IsPlaying);
        // 54 and 12 frames make 1.1 s, past the end of the one-second clip although game time
        // stands still.
        Run(0.2f);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(2f, 0.6f, false)]
    [InlineData(0.5f, 1.5f, true)]
    public void Pitch_changes_how_long_it_plays(float pitch, float seconds, bool stillPlaying)
    {
        // The clip lasts its length divided by the pitch: 0.5 s at pitch 2, over by 0.6 s, and 2 s
        // at pitch 0.5, still running at 1.5 s.
        var s = Source(second);
        s.pitch = pitch;
        s.Play();
        Run(seconds);
        Assert.Equal(stillPlaying, s.IsPlaying);
    }

    [Fact]
    public void A_looping_source_keeps_playing_until_stopped()
    {
        var s = Source(second);
        s.loop = true;
        s.Play();
        Run(2.5f);
        Assert.True(s.IsPlaying);
        // After 2.5 s a one-second loop is halfway through its third round.
        Assert.InRange(s.Time, 0.4f, 0.6f);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_active_and_disabling_stops_it()
    {
        var s = Source(second, playOnAwake: true);
        Assert.True(s.IsPlaying);
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // An awake source with no clip has only to get through activation without throwing.
        Source(null, playOnAwake: true);
    }

    [Fact]
    public void The_output_follows_the_sources_and_a_refused_voice_is_tried_again()
    {
        var output = new RecordingOutput { Refuse = true };
        engine.GetSystem<AudioSystem>().Output = output;
        var s = Source(second);
        s.loop = true;
        s.Play();
        Run(1 / 60f);
        // The refusal used up no number, so the second attempt becomes voice 1, the one stopped
        // below.
        output.Refuse = false;
        Run(1 / 60f);
        Assert.Equal(new[] { "start beep loop", "start beep loop" }, output.Calls);
        s.Stop();
        // No tick lies between Stop and this check, so the stop must reach the device at once.
        Assert.Equal("stop 1", output.Calls[^1]);
        Assert.Empty(output.Voices);
    }

    [Fact]
    public void Changing_the_clip_restarts_the_voice_with_the_new_clip()
    {
        var output = new RecordingOutput();
        engine.GetSystem<AudioSystem>().Output = output;
        var s = Source(second);
        s.loop = true;
        s.Play();
        Run(1 / 60f);
        s.clip = Tone("other", 1f);
        Run(1 / 60f);
        Assert.Equal(new[] { "start beep loop", "stop 1", "start other loop" }, output.Calls);
    }

    [Theory]
    [InlineData(0f, 2f, 1f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(1f, 10f, 0.5f)]
    [InlineData(1f, 20f, 0.25f)]
    [InlineData(0.5f, 20f, 0.625f)]
    [InlineData(1f, 600f, 0f)]
    public void Spatial_sources_fade_with_distance_beyond_the_minimum(float blend, float distance, float expected)
    {
        // Full volume holds up to minDistance, then falls as minDistance over distance: 5/10 is
        // 0.5 and 5/20 is 0.25. The blend mixes that with the unfaded level, so half of 1 plus
        // half of 0.25 gives 0.625. At 600 the ratio alone would be about 0.0083, so the expected
        // 0 shows that distant sources are cut off.
        var listener = new SceneObject("Ears");
        listener.AddComponent<AudioListener>();
        engine.Add(listener);
        var s = Source(second, position: new Vector3(0, 0, distance));
        s.minDistance = 5;
        s.spatialBlend = blend;
        Assert.Equal(expected, AudioSystem.Gain(s, listener.Transform.Position), 4);
    }

    [Fact]
    public void Master_and_music_volumes_scale_what_is_heard()
    {
        var effect = Source(second);
        var tune = Source(second);
        tune.music = true;
        tune.volume = 0.5f;
        AudioSettings.MasterVolume = 0.5f;
        AudioSettings.MusicVolume = 0.4f;
        Assert.Equal(0.5f, AudioSystem.Gain(effect, null), 4);
        // Source volume, master and music multiply: 0.5 × 0.5 × 0.4 is 0.1, while the effect above
        // takes the master volume alone.
        Assert.Equal(0.1f, AudioSystem.Gain(tune, null), 4);
        // A value that is not a number reads back as full volume, and one above the range is held
        // at 1.
        AudioSettings.MusicVolume = float.NaN;
        Assert.Equal(1f, AudioSettings.MusicVolume);
        AudioSettings.MasterVolume = 3;
        Assert.Equal(1f, AudioSettings.MasterVolume);
    }

    [Fact]
    public void One_shots_go_straight_to_the_output_and_not_from_an_inactive_source()
    {
        var output = new RecordingOutput();
        engine.GetSystem<AudioSystem>().Output = output;
        var s = Source(null);
        s.PlayOneShot(second);
        s.SceneObject.SetActive(false);
        s.PlayOneShot(second);
        s.PlayOneShot(null);
        // Nothing ticks here, so the one entry comes straight from the first call; the inactive
        // source and the null clip add none.
        Assert.Equal(new[] { "start beep" }, output.Calls);
        Assert.False(s.IsPlaying);
    }
}
