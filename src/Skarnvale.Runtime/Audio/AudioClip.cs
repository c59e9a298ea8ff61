/*
 * Holds decoded samples and derives frame count and duration from them. Decode goes through the
 * constructor, so WAV data meets the same checks on rate and channels, which keep both divisors
 * above zero.
 */
namespace Skarnvale.Runtime.Audio;

/// <summary>A sound in memory: 16-bit samples, interleaved when stereo.</summary>
public sealed class AudioClip
{
    private static long nextId;

    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        // The atomic increment keeps ids distinct even when clips are created on several threads;
        // the first is 1.
        Id = Interlocked.Increment(ref nextId);
    }

    public long Id { get; }
    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>
    /// A stereo frame is one pair of samples, so 88200 samples make 44100 frames; an odd last
    /// sample is dropped.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    public static AudioClip Decode(string name, byte[] wav)
    {
        var (samples, rate, channels) = WavFile.Read(wav);
        return new AudioClip(name, samples, rate, channels);
    }

    public override string ToString() => $"AudioClip '{Name}' {Length:0.##} s";
}
