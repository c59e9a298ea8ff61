using System.Numerics;
using System.Text;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Level.Course;

/// <summary>One moment of a run: where the car was, how it was turned, and whether it was flying.</summary>
public readonly record struct GhostSample(Vector3 Position, Quaternion Rotation, bool Flying);

/// <summary>A recorded run: samples at a fixed rate from the start of the level timer.</summary>
public sealed record Ghost(string Level, float SampleRate, float FinishTime, IReadOnlyList<GhostSample> Samples)
{
    /// <summary>The car's pose at a time into the run, between the two nearest samples; null past the last one.</summary>
    public GhostSample? At(float seconds)
    {
        if (Samples.Count == 0 || seconds < 0) return null;
        float index = seconds * SampleRate;
        int i = (int)index;
        if (i >= Samples.Count - 1) return i == Samples.Count - 1 ? Samples[i] : null;
        float t = index - i;
        var a = Samples[i];
        var b = Samples[i + 1];
        return new GhostSample(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), t < 0.5f ? a.Flying : b.Flying);
    }
}

/// <summary>
/// The ghost of a level's best run as a small binary file in the data folder ("ghosts/level-N.ghost"):
/// "SKGH", a format version, the level, the sample rate, the finish time, the samples (position as
/// three floats, rotation as four 16-bit fractions, a flag byte) and a checksum of all of it. Written
/// to a temporary file and moved into place, so a crash never leaves half a ghost; a file that is
/// missing, damaged or of another version is ignored with one log line.
/// </summary>
public static class GhostFile
{
    public const int Version = 1;
    public const int MaxSamples = 60 * 60 * 20;
    private const int SampleBytes = 12 + 8 + 1;
    private static readonly byte[] Magic = "SKGH"u8.ToArray();

    public static string PathFor(string dataFolder, string level) => Path.Combine(dataFolder, "ghosts", $"level-{Sanitise(level)}.ghost");

    public static byte[] Encode(Ghost ghost)
    {
        if (ghost.Samples.Count > MaxSamples) throw new ArgumentException($"A ghost holds at most {MaxSamples} samples.");
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)Version);
            var name = Encoding.UTF8.GetBytes(ghost.Level);
            w.Write((byte)Math.Min(name.Length, 64));
            w.Write(name, 0, Math.Min(name.Length, 64));
            w.Write(ghost.SampleRate);
            w.Write(ghost.FinishTime);
            w.Write(ghost.Samples.Count);
            foreach (var s in ghost.Samples)
            {
                w.Write(s.Position.X); w.Write(s.Position.Y); w.Write(s.Position.Z);
                var q = Quaternion.Normalize(s.Rotation);
                w.Write(Fraction(q.X)); w.Write(Fraction(q.Y)); w.Write(Fraction(q.Z)); w.Write(Fraction(q.W));
                w.Write((byte)(s.Flying ? 1 : 0));
            }
        }
        var body = stream.ToArray();
        var result = new byte[body.Length + 4];
        body.CopyTo(result, 0);
        BitConverter.TryWriteBytes(result.AsSpan(body.Length), Checksum(body));
        return result;
    }

    /// <summary>Reads a ghost; null with the reason when the bytes are not a sound ghost of this version.</summary>
    public static Ghost? Decode(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length < Magic.Length + 2 + 1 + 12 + 4) return Refuse("it is too short", out problem);
        if (!bytes.AsSpan(0, 4).SequenceEqual(Magic)) return Refuse("it is not a ghost file", out problem);
        if (BitConverter.ToUInt32(bytes, bytes.Length - 4) != Checksum(bytes.AsSpan(0, bytes.Length - 4))) return Refuse("its checksum does not match (damaged)", out problem);
        using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 4));
        r.ReadBytes(4);
        int version = r.ReadUInt16();
        if (version != Version) return Refuse($"it is format version {version}, this game reads {Version}", out problem);
        int nameLength = r.ReadByte();
        if (r.BaseStream.Length - r.BaseStream.Position < nameLength + 12) return Refuse("it is too short", out problem);
        string level = Encoding.UTF8.GetString(r.ReadBytes(nameLength));
        float rate = r.ReadSingle(), finish = r.ReadSingle();
        int count = r.ReadInt32();
        if (!(rate > 0 && rate <= 120) || !float.IsFinite(finish)) return Refuse("its sample rate or time is out of range", out problem);
        if (count < 0 || count > MaxSamples || r.BaseStream.Length - r.BaseStream.Position != (long)count * SampleBytes)
            return Refuse("its sample count does not match its length", out problem);
        var samples = new GhostSample[count];
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var q = new Quaternion(Unfraction(r.ReadInt16()), Unfraction(r.ReadInt16()), Unfraction(r.ReadInt16()), Unfraction(r.ReadInt16()));
            bool flying = (r.ReadByte() & 1) != 0;
            if (!float.IsFinite(p.X + p.Y + p.Z) || q.LengthSquared() < 0.5f) return Refuse($"sample {i} is not a position and rotation", out problem);
            samples[i] = new GhostSample(p, Quaternion.Normalize(q), flying);
        }
        return new Ghost(level, rate, finish, samples);
    }

    /// <summary>Loads a level's ghost, or null (one log line when a file was there but unusable, or none at all when there is no file).</summary>
    public static Ghost? Load(string dataFolder, string level)
    {
        string path = PathFor(dataFolder, level);
        if (!File.Exists(path)) return null;
        try
        {
            var ghost = Decode(File.ReadAllBytes(path), out var problem);
            if (ghost == null) Log.Warning($"The ghost of level {level} is ignored: {problem} ({path}).");
            return ghost;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ghost of level {level} is ignored: it could not be read ({e.Message}).");
            return null;
        }
    }

    /// <summary>Stores a level's ghost; a failure to write is logged and leaves any earlier ghost in place.</summary>
    public static bool Save(string dataFolder, Ghost ghost)
    {
        string path = PathFor(dataFolder, ghost.Level);
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temporary, Encode(ghost));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The ghost of level {ghost.Level} could not be saved: {e.Message}");
            return false;
        }
    }

    private static Ghost? Refuse(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    private static short Fraction(float v) => (short)Math.Clamp(MathF.Round(v * short.MaxValue), -short.MaxValue, short.MaxValue);

    private static float Unfraction(short v) => v / (float)short.MaxValue;

    /// <summary>32-bit FNV-1a: enough to tell a damaged file from a sound one.</summary>
    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint hash = 2166136261;
        foreach (byte b in data) hash = (hash ^ b) * 16777619;
        return hash;
    }

    /// <summary>Level names come from the build list; anything but letters, digits and '-' is dropped from the file name.</summary>
    private static string Sanitise(string level) => new(level.Where(c => char.IsAsciiLetterOrDigit(c) || c == '-').ToArray());
}
