/*
 * Checks that storage which cannot be written degrades to memory instead of throwing.
 * SqliteSettings still reads what it can from disk, keeps later changes in memory and explains the
 * cause in Problem, while DataDirectory.WriteProblem reports on a folder before use. ReadOnlyPath
 * makes a path unwritable for the length of a scope, and LoggedLines captures the warnings. Scopes
 * matter here: write access has to return before the test folder is deleted.
 */
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Runtime.Tests.Storage;

/// <summary>A data folder or settings file the game cannot write never stops it: settings stay in memory and the player is told once.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class UnwritableStorageTests : IDisposable
{
    private readonly SettingsFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string DbPath => folder.File(SqliteSettings.FileName);

    private void StoreProgress()
    {
        using var settings = new SqliteSettings(folder.Path);
        settings.SetInt("los", 7);
        settings.SetString("name", "ann");
        settings.Save();
    }

    /// <summary>The warnings and errors about this test's folder (other tests log in parallel).</summary>
    private List<string> Warnings(Action act)
    {
        // The capture must start before the action, because the warning can be logged as early as
        // the store's constructor.
        using var warnings = new LoggedLines(LogLevel.Warning, about: folder.Path);
        act();
        return warnings.Lines();
    }

    [Fact]
    public void AReadOnlySettingsFileIsReadAndLaterChangesStayInMemory()
    {
        StoreProgress();
        // Taken after StoreProgress has closed its store, so the comparison at the end covers the
        // complete file.
        byte[] before = File.ReadAllBytes(DbPath);
        var warnings = Warnings(() =>
        {
            // Declared before the store, so it is disposed after it: the file stays read-only even
            // while the store closes.
            using var readOnly = new ReadOnlyPath(DbPath);
            using var settings = new SqliteSettings(folder.Path);
            Assert.Contains("read-only", settings.Problem);
            Assert.Equal(7, settings.GetInt("los"));
            Assert.Equal("ann", settings.GetString("name"));
            settings.SetInt("los", 8);
            settings.DeleteKey("name");
            // Save has nowhere to write but must not throw, nor drop the changes held in memory.
            settings.Save();
            Assert.Equal(8, settings.GetInt("los"));
            Assert.False(settings.HasKey("name"));
        });
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // One warning for the whole session, although two changes and a save followed the failed
        // opening.
        var warning = Assert.Single(warnings);
        Assert.Contains(DbPath, warning);
        Assert.Contains("--data-dir", warning);
    }

    [Fact]
    public void AFolderWhereTheSettingsFileShouldBeIsLeftAloneAndSettingsStayInMemory()
    {
        // A directory with the database's own name makes opening it as a file impossible. It must
        // not be treated as a damaged file and moved aside.
        Directory.CreateDirectory(DbPath);
        var warnings = Warnings(() =>
        {
            using var settings = new SqliteSettings(folder.Path);
            Assert.Contains("a folder stands where the file should be", settings.Problem);
            settings.SetFloat("volume", 0.5f);
            Assert.Equal(0.5f, settings.GetFloat("volume"));
        });
        Assert.True(Directory.Exists(DbPath));
        Assert.Single(warnings);
    }

    [Fact]
    public void AReadOnlyFolderKeepsWhatItsSettingsFileHolds()
    {
        StoreProgress();
        // The file keeps its own permissions here; only its folder refuses new entries, such as
        // the log SQLite would create beside the database.
        using var readOnly = new ReadOnlyPath(folder.Path);
        using var settings = new SqliteSettings(folder.Path, warn: false);
        Assert.NotNull(settings.Problem);
        Assert.Equal(7, settings.GetInt("los"));
        settings.SetInt("los", 9);
        Assert.Equal(9, settings.GetInt("los"));
    }

    public static TheoryData<string> UnwritableFolders => new() { "read-only folder", "missing folder under a read-only one", "folder under a file" };

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void AnUnwritableDataFolderIsNamedWithTheWayOutAndNothingThrows(string kind)
    {
        string target = kind switch
        {
            "read-only folder" => folder.Path,
            "missing folder under a read-only one" => Path.Combine(folder.Path, "missing", "deeper"),
            _ => Path.Combine(folder.File("plain.txt"), "data"),
        };
        // Must come before the folder is locked, or this write would itself fail.
        File.WriteAllText(folder.File("plain.txt"), "not a folder");
        // No lock is needed for "folder under a file", since a plain file cannot contain a folder.
        // A using declaration accepts null and disposes nothing.
        using var readOnly = kind == "folder under a file" ? null : new ReadOnlyPath(folder.Path);

        string? problem = DataDirectory.WriteProblem(target);
        Assert.NotNull(problem);
        Assert.Contains(target, problem);
        Assert.Contains("--data-dir", problem);
        Assert.NotNull(Log.OpenFile(Path.Combine(target, "skarnvale.log")));
        Log.CloseFile();
        using var settings = new SqliteSettings(target, warn: false);
        settings.SetInt("los", 2);
        Assert.Equal(2, settings.GetInt("los"));
    }

    [Fact]
    public void AWritableFolderHasNoProblem()
    {
        Assert.Null(DataDirectory.WriteProblem(Path.Combine(folder.Path, "new")));
        // GetFiles throws for a missing folder, so this shows both that WriteProblem created "new"
        // and that it left no trial file behind.
        Assert.Empty(Directory.GetFiles(Path.Combine(folder.Path, "new")));
        using var settings = new SqliteSettings(folder.Path);
        Assert.Null(settings.Problem);
    }
}
