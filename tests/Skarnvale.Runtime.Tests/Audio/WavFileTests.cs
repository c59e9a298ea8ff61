/*
 * Checks that WavFile reads back what it writes and refuses damaged files with a telling message.
 * The damaged cases are made by patching single header bytes of a good file, so they rely on the
 * 44-byte header that Write produces.
 */
using Skarnvale.Runtime.Audio;

namespace Skarnvale.Runtime.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void Samples_survive_a_write_and_read()
    {
        var samples = new short[] { 0, 1, -1, short.MaxValue, short.MinValue, 1234 };
        var (read, rate, channels) = WavFile.Read(WavFile.Write(samples, 22050, 1));
        Assert.Equal(samples, read);
        Assert.Equal(22050, rate);
        Assert.Equal(1, channels);
        // 44100 samples shared by two channels are 22050 per channel, one second.
        var clip = AudioClip.Decode("x", WavFile.Write(new short[44100], 22050, 2));
        Assert.Equal(1f, clip.Length, 4);
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var good = WavFile.Write(new short[100], 22050, 1);
        var eightBit = (byte[])good.Clone();
        // Offset 34 holds the bits per sample, 20 the format tag and 40 the data size, which
        // becomes 65535 for 200 bytes of samples. Cutting at 36 drops the data chunk altogether.
        eightBit[34] = 8;
        var compressed = (byte[])good.Clone();
        compressed[20] = 3;
        var longChunk = (byte[])good.Clone();
        longChunk[40] = 0xFF;
        longChunk[41] = 0xFF;
        return new TheoryData<string, byte[]>
        {
            { "not a RIFF", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 } },
            { "8-bit", eightBit },
            { "PCM", compressed },
            { "past the end", longChunk },
            { "no data", good[..36] },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_files_are_refused_with_a_reason(string reason, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(file));
        Assert.Contains(reason, e.Message);
    }
}
