/*
 * Exercises what SqliteSettings does when the database it opens is corrupt: it sets the file aside
 * under a new name and starts an empty store in its place. Tests fill a real store or write plain
 * garbage, damage the file while the store under test is closed, then construct SqliteSettings
 * again, since detection happens during construction. DamagedFileMovedTo tells them where the old
 * file went, and is null when nothing was wrong. Each test works in its own temporary folder.
 */
using Microsoft.Data.Sqlite;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Runtime.Tests.Storage;

public class DamagedSettingsTests : IDisposable
{
    private readonly SettingsFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string DbPath => folder.File(SqliteSettings.FileName);

    /// <summary>A real store with enough rows to span many pages, all folded into the main file.</summary>
    private void Fill()
    {
        using var settings = new SqliteSettings(folder.Path);
        for (int i = 0; i < 300; i++) settings.SetString($"key{i}", new string('v', 200));
        settings.Save();
    }

    private void Spoil(string damage)
    {
        switch (damage)
        {
            case "text":
                File.WriteAllText(DbPath, "this is not a database at all, just a text file that was copied here");
                break;
            case "header":
                // OpenWrite does not truncate, so only the 16 signature bytes change. A valid file
                // says "SQLite format 3" here, and the rest of the database stays intact.
                using (var stream = File.OpenWrite(DbPath)) stream.Write("SQLite format 2\0"u8);
                break;
            case "pages":
                // Spoil the b-tree pages after the first, leaving the header intact.
                using (var stream = File.OpenWrite(DbPath))
                {
                    // Skips the first 4096 bytes and overwrites the next 12288. The 300 values of
                    // 200 characters take over 60000 bytes, so the noise lands inside existing
                    // pages. The fixed seed repeats the same damage on each run.
                    stream.Position = 4096;
                    var noise = new byte[4096 * 3];
                    new Random(5).NextBytes(noise);
                    stream.Write(noise);
                }
                break;
        }
    }

    [Theory]
    [InlineData("text")]
    [InlineData("header")]
    [InlineData("pages")]
    public void ADamagedFileIsMovedAsideLoggedAndReplacedByAFreshStore(string damage)
    {
        Fill();
        Spoil(damage);
        // Must be read before the store opens, because opening moves the file away from this path.
        byte[] damagedBytes = File.ReadAllBytes(DbPath);
        using var errors = new LoggedLines(about: folder.Path);
        using (var settings = new SqliteSettings(folder.Path))
        {
            Assert.NotNull(settings.DamagedFileMovedTo);
            Assert.StartsWith(DbPath + ".damaged-", settings.DamagedFileMovedTo);
            Assert.Equal(damagedBytes, File.ReadAllBytes(settings.DamagedFileMovedTo!));
            Assert.False(settings.HasKey("key1"));
            settings.SetInt("fresh", 9);
        }
        // A second opening shows the replacement is a sound store that persists, not a memory
        // fallback.
        using (var reopened = new SqliteSettings(folder.Path))
        {
            Assert.Null(reopened.DamagedFileMovedTo);
            Assert.Equal(9, reopened.GetInt("fresh"));
        }
        Assert.Contains("damaged", Assert.Single(errors.Lines()));
    }

    [Fact]
    public void TheLogOfADamagedFileGoesAsideWithItAndIsNotReplayedIntoTheFreshStore()
    {
        Fill();
        // Another open connection (a second copy of the game) keeps the log from being folded into the file.
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using (var read = other.CreateCommand())
        {
            read.CommandText = "SELECT count(*) FROM settings";
            Assert.Equal(300L, read.ExecuteScalar());
        }
        // SQLite folds the log in and removes it when the last connection closes. As the other one
        // is still open, this write stays in the "-wal" file, which would otherwise not exist to
        // be moved.
        using (var settings = new SqliteSettings(folder.Path)) settings.SetString("old", "from the damaged file");
        Spoil("pages");

        using var fresh = new SqliteSettings(folder.Path);
        Assert.NotNull(fresh.DamagedFileMovedTo);
        Assert.True(File.Exists(fresh.DamagedFileMovedTo + "-wal"));
        // A leftover log beside the new file could bring "old" back, so its absence matters as
        // much as that of "key1".
        Assert.False(fresh.HasKey("old"));
        Assert.False(fresh.HasKey("key1"));
        fresh.SetInt("new", 1);
        Assert.Equal(1, fresh.GetInt("new"));
    }

    [Fact]
    public void TwoDamagedFilesInARowBothStayAside()
    {
        File.WriteAllText(DbPath, "garbage one");
        string first;
        using (var settings = new SqliteSettings(folder.Path)) first = settings.DamagedFileMovedTo!;
        File.WriteAllText(DbPath, "garbage two");
        using var again = new SqliteSettings(folder.Path);
        // The second move must pick a different name, or the first damaged file would be
        // overwritten.
        Assert.NotEqual(first, again.DamagedFileMovedTo);
        Assert.Equal("garbage one", File.ReadAllText(first));
        Assert.Equal("garbage two", File.ReadAllText(again.DamagedFileMovedTo!));
    }
}
