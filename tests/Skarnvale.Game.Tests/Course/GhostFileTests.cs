/*
 * Saves sample ghosts with GhostFile in a temporary folder of the test's own and loads them back,
 * whole, damaged or absent. Load answers null for a file it can't use; the tests tell damage from
 * absence by the log, one warning for the first and none for the second.
 */
using System.Numerics;
using Skarnvale.Game.Level.Course;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.Course;

/// <summary>The best run's ghost on disk: a round trip, and damaged, foreign or missing files ignored with one line.</summary>
[Collection("Game statics")]
public sealed class GhostFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ghosts").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// With the default 50 samples at 10 a second the last falls at 4.9 s, the finish time. Samples
    /// from index 31 on are flying, so both values of the flag are covered.
    /// </summary>
    private static Ghost Sample(int count = 50)
    {
        var samples = new List<GhostSample>();
        for (int i = 0; i < count; i++)
            samples.Add(new GhostSample(new Vector3(i * 2.5f, 2 + i * 0.1f, -i), Quaternion.CreateFromYawPitchRoll(i * 0.05f, 0.1f, -0.2f), i > 30));
        return new Ghost("3", 10f, 4.9f, samples);
    }

    [Fact]
    public void RoundTripKeepsEverySampleCompactly()
    {
        var ghost = Sample();
        Assert.True(GhostFile.Save(folder, ghost));
        var path = GhostFile.PathFor(folder, "3");
        // Allows 21 bytes a sample and up to 40 for everything else: 1050 to 1090 bytes for 50
        // samples.
        Assert.InRange(new FileInfo(path).Length, 50 * 21, 50 * 21 + 40);
        var back = GhostFile.Load(folder, "3")!;
        Assert.Equal(("3", 10f, 4.9f, 50), (back.Level, back.SampleRate, back.FinishTime, back.Samples.Count));
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(ghost.Samples[i].Position, back.Samples[i].Position);
            Assert.Equal(ghost.Samples[i].Flying, back.Samples[i].Flying);
            // A quaternion and its negative are the same rotation, hence the absolute value.
            // Rotations may lose a little precision in the file, while positions must match
            // exactly.
            Assert.True(MathF.Abs(Quaternion.Dot(ghost.Samples[i].Rotation, back.Samples[i].Rotation)) > 0.9999f);
        }
        // Between samples the pose is blended; past the end there is none.
        Assert.Equal(new Vector3(1.25f, 2.05f, -0.5f), back.At(0.05f)!.Value.Position);
        Assert.Null(back.At(5.1f));
    }

    /// <summary>
    /// Each entry turns the bytes of a good file into the damaged content written back in its
    /// place.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "a flipped byte", b => { b[b.Length / 2] ^= 0x40; return b; } },
        { "cut short", b => b[..(b.Length - 30)] },
        { "not a ghost", _ => "hello, this is not a ghost file"u8.ToArray() },
        { "empty", _ => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsIgnoredWithOneLine(string what, Func<byte[], byte[]> damage)
    {
        GhostFile.Save(folder, Sample());
        var path = GhostFile.PathFor(folder, "3");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));
        // Only the lines naming this test's folder: other tests log at the same time.
        using var log = new LoggedLines(LogLevel.Warning, about: folder);
        Assert.Null(GhostFile.Load(folder, "3"));
        var lines = log.Lines();
        Assert.True(lines.Count == 1, $"{what}: {string.Join(" | ", lines)}");
        Assert.Contains("ghost of level 3 is ignored", lines[0]);
    }

    [Fact]
    public void AMissingFileSaysNothing()
    {
        // The count is shared by the whole process, so only its change across the load matters.
        int warnings = Log.WarningCount;
        Assert.Null(GhostFile.Load(folder, "7"));
        Assert.Equal(warnings, Log.WarningCount);
    }

    /// <summary>
    /// Dots and slashes are dropped from the level name, so "../../etc/passwd" becomes "etcpasswd"
    /// and the path can't climb out of the folder.
    /// </summary>
    [Fact]
    public void FileNamesKeepToTheGhostsFolder() =>
        Assert.Equal(Path.Combine(folder, "ghosts", "level-etcpasswd.ghost"), GhostFile.PathFor(folder, "../../etc/passwd"));
}
