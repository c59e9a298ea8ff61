/*
 * Covers SqliteSettings on healthy storage: typed values, conversions between types, persistence
 * over a restart, concurrent writers, saving and disposal. The conversion table runs against
 * MemorySettings too, through the shared IStoredSettings interface, so both stores are held to the
 * same answers. Some tests open the database file with a raw connection to see what was really
 * stored. Each test gets its own folder, removed on Dispose.
 */
using Microsoft.Data.Sqlite;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Runtime.Tests.Storage;

public class SqliteSettingsTests : IDisposable
{
    private readonly SettingsFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each row holds a label, a write, a read and the expected result. Defaults such as 7 or "x"
    /// differ from the stored values, so a fallback is visible: -2.75 read as int drops its
    /// fraction and gives -2, but 1e20 does not fit an int and gives 7. In "all deleted" both keys
    /// fall back, hence 7 + 7 = 14.
    /// </summary>
    public static TheoryData<string, Action<IStoredSettings>, Func<IStoredSettings, object>, object> RoundTrips => new()
    {
        { "int", s => s.SetInt("k", -42), s => s.GetInt("k", 7), -42 },
        { "int max", s => s.SetInt("k", int.MaxValue), s => s.GetInt("k", 7), int.MaxValue },
        { "float", s => s.SetFloat("k", 0.1f), s => s.GetFloat("k", 7f), 0.1f },
        { "float infinity", s => s.SetFloat("k", float.NegativeInfinity), s => s.GetFloat("k", 7f), float.NegativeInfinity },
        { "float NaN", s => s.SetFloat("k", float.NaN), s => s.GetFloat("k", 7f), float.NaN },
        { "text", s => s.SetString("k", "Grüße, \"quoted\" 'single'"), s => s.GetString("k", "x"), "Grüße, \"quoted\" 'single'" },
        { "empty text", s => s.SetString("k", ""), s => s.GetString("k", "x"), "" },
        { "int read as float", s => s.SetInt("k", 3), s => s.GetFloat("k", 7f), 3f },
        { "float read as int truncates", s => s.SetFloat("k", -2.75f), s => s.GetInt("k", 7), -2 },
        { "huge float read as int", s => s.SetFloat("k", 1e20f), s => s.GetInt("k", 7), 7 },
        { "integer text read as int", s => s.SetString("k", " 12 "), s => s.GetInt("k", 7), 12 },
        { "other text read as int", s => s.SetString("k", "12.5"), s => s.GetInt("k", 7), 7 },
        { "number text read as float", s => s.SetString("k", "12.5"), s => s.GetFloat("k", 7f), 12.5f },
        { "int read as text", s => s.SetInt("k", 3), s => s.GetString("k", "x"), "x" },
        { "missing", _ => { }, s => s.GetInt("k", 7), 7 },
        { "overwritten with another type", s => { s.SetString("k", "a"); s.SetInt("k", 5); }, s => s.GetInt("k", 7), 5 },
        { "deleted", s => { s.SetInt("k", 5); s.DeleteKey("k"); }, s => s.GetInt("k", 7), 7 },
        { "all deleted", s => { s.SetInt("k", 5); s.SetInt("j", 6); s.DeleteAll(); }, s => s.GetInt("k", 7) + s.GetInt("j", 7), 14 },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ValuesReadBackTheSameInEveryStoreAndAfterARestart(string name, Action<IStoredSettings> write, Func<IStoredSettings, object> read, object expected)
    {
        // The label only identifies the row in test results.
        _ = name;
        var memory = new MemorySettings();
        write(memory);
        Assert.Equal(expected, read(memory));

        // The block closes the store before the next one opens, so the later read has to come from
        // disk and not from the first instance.
        using (var first = new SqliteSettings(folder.Path))
        {
            write(first);
            Assert.Equal(expected, read(first));
        }
        using var restarted = new SqliteSettings(folder.Path);
        Assert.Equal(expected, read(restarted));
        Assert.Null(restarted.DamagedFileMovedTo);
    }

    [Fact]
    public void EachValueIsStoredWithItsOwnSqliteType()
    {
        using (var settings = new SqliteSettings(folder.Path))
        {
            settings.SetInt("i", 1);
            settings.SetFloat("f", 1f);
            settings.SetString("t", "1");
        }
        // Pooling is off so that disposing the connection really closes the file, letting the
        // folder be deleted afterwards.
        using var raw = new SqliteConnection($"Data Source={folder.File(SqliteSettings.FileName)};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        // The inner query sorts by key to give a predictable order. typeof reports the storage
        // class, so 1, 1f and "1" remain distinguishable although they look alike.
        command.CommandText = "SELECT group_concat(key || '=' || typeof(value), ',') FROM (SELECT * FROM settings ORDER BY key)";
        Assert.Equal("f=real,i=integer,t=text", command.ExecuteScalar());
        // Write-ahead logging is recorded in the database file itself, which is why a new
        // connection sees the mode the store chose.
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    [Fact]
    public void KeysAreDataNeverSql()
    {
        // Pasted into a statement, this key would close the string and drop the table. The
        // unrelated "other" entry proves at the end that the table survived.
        const string hostile = "x'); DROP TABLE settings; --";
        using var settings = new SqliteSettings(folder.Path);
        settings.SetInt("other", 1);
        settings.SetString(hostile, "v");
        Assert.True(settings.HasKey(hostile));
        Assert.Equal("v", settings.GetString(hostile));
        settings.DeleteKey(hostile);
        Assert.False(settings.HasKey(hostile));
        Assert.Equal(1, settings.GetInt("other"));
    }

    [Fact]
    public async Task WritesFromManyThreadsAllLand()
    {
        using var settings = new SqliteSettings(folder.Path);
        var writers = Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // Each task has its own key, so it must read back exactly what it just wrote even
                // while seven others use the same store. A failed assertion surfaces when the
                // tasks are awaited.
                settings.SetInt($"t{t}", i);
                settings.SetString($"t{t}-{i}", $"{t}:{i}");
                Assert.Equal(i, settings.GetInt($"t{t}", -1));
            }
        })).ToArray();
        await Task.WhenAll(writers);
        for (int t = 0; t < 8; t++)
        {
            Assert.Equal(49, settings.GetInt($"t{t}"));
            Assert.Equal($"{t}:17", settings.GetString($"t{t}-17"));
        }
    }

    [Fact]
    public void SaveFoldsTheLogIntoTheMainFileAndKeepsEverything()
    {
        using var settings = new SqliteSettings(folder.Path);
        settings.SetString("k", new string('s', 20_000));
        settings.Save();
        Assert.Equal(20_000, settings.GetString("k").Length);
        // Measured while the store is still open, so the growth comes from Save and not from the
        // folding SQLite does on the last close.
        Assert.True(new FileInfo(settings.FilePath).Length > 20_000);
    }

    [Fact]
    public void TheFolderIsCreatedWhenMissing()
    {
        string nested = Path.Combine(folder.Path, "a", "b");
        using var settings = new SqliteSettings(nested);
        settings.SetInt("k", 1);
        Assert.True(File.Exists(Path.Combine(nested, SqliteSettings.FileName)));
    }

    [Fact]
    public void ADisposedStoreRefusesClearly()
    {
        var settings = new SqliteSettings(folder.Path);
        settings.Dispose();
        // A second Dispose must do nothing, while use after it must throw.
        settings.Dispose();
        Assert.Throws<ObjectDisposedException>(() => settings.SetInt("k", 1));
    }
}
