/*
 * Converts between 16-bit samples and the bytes of a RIFF file. Write puts one fixed 44-byte
 * header in front of the samples, while Read walks the chunks in file order and steps over kinds
 * it does not use. The format chunk has to come before the data chunk, because Read judges and
 * decodes the data by it and returns as soon as the data is read.
 */
using System.Buffers.Binary;
using System.Text;

namespace Skarnvale.Runtime.Audio;

/// <summary>Reads and writes uncompressed 16-bit PCM WAV files.</summary>
public static class WavFile
{
    /// <summary>Longest clip accepted, so a damaged header cannot ask for gigabytes.</summary>
    public const int MaximumSamples = 48_000 * 2 * 600;

    /// <summary>
    /// The samples of both channels lie interleaved in one array, so its length is frames times
    /// channels. Arguments are written as given; Read accepts the result only for one or two
    /// channels at 1000 to 192,000 Hz.
    /// </summary>
    public static byte[] Write(short[] samples, int sampleRate, int channels)
    {
        var data = new byte[44 + samples.Length * 2];
        var span = data.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out the first 8 bytes of the file: three samples make 50 bytes, a
        // RIFF size of 42 and a data size of 6.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + samples.Length * 2);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        return data;
    }

    /// <summary>Reads the samples of a 16-bit PCM file; throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static (short[] samples, int sampleRate, int channels) Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int sampleRate = 0, channels = 0, bits = 0;
        bool haveFormat = false;
        int at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file[(at + 4)..]);
            // The sum is made in long because a size near int.MaxValue would overflow an int, turn
            // negative and pass this check.
            if (size < 0 || at + 8 + (long)size > file.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            var body = file.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("the format chunk is too short");
                if (BinaryPrimitives.ReadInt16LittleEndian(body) != 1) throw new InvalidDataException("only uncompressed PCM is supported");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("the data chunk comes before the format chunk");
                if (bits != 16 || channels is < 1 or > 2 || sampleRate is < 1000 or > 192_000)
                    throw new InvalidDataException($"expected 16-bit mono or stereo at 1–192 kHz, found {bits}-bit, {channels} channels, {sampleRate} Hz");
                if (size / 2 > MaximumSamples) throw new InvalidDataException("the clip is longer than ten minutes");
                // An odd data size loses its last byte here, since half a sample cannot be
                // decoded.
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                return (samples, sampleRate, channels);
            }
            // Chunks start on even offsets, so an odd size is followed by one padding byte: a
            // 5-byte chunk at 12 puts the next one at 26.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
