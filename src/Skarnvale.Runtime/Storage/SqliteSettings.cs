using Microsoft.Data.Sqlite;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Runtime.Storage;

/// <summary>
/// The stored settings in one SQLite file, "settings.db" in the data directory. Each value keeps its type
/// (integer, float or text). The journal is a write-ahead log with full sync, so every write is on disk
/// when the call returns and a crash at any moment leaves either the old or the new value.
/// One connection serves every thread under a lock: outside callbacks may write from worker threads.
/// A file that is not a database or fails its integrity check is moved aside and replaced by an empty store,
/// so a damaged file never stops the game from starting.
/// A store that cannot be written (a read-only file or folder, a folder in the file's place, a failing disk)
/// keeps the settings in memory instead: what could be read is kept, every later write lands in memory, and
/// <see cref="Problem"/> says once, in a warning, what happened and what the player can do.
/// </summary>
public sealed class SqliteSettings : IStoredSettings, IDisposable
{
    public const string FileName = "settings.db";

    // SQLite result codes that mean the file itself is bad, as opposed to locked or unreadable.
    private const int NotADatabase = 26;
    private const int Corrupt = 11;

    // Result codes that mean the file cannot be written: read-only, cannot open, disk I/O, disk full.
    private static readonly int[] CannotWrite = [8, 14, 10, 13];

    private readonly object gate = new();
    private SqliteConnection? connection;
    private SqliteCommand? select;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private SqliteParameter? selectKey;
    private SqliteParameter? upsertKey;
    private SqliteParameter? upsertValue;
    private SqliteParameter? deleteKey;
    private readonly bool warn;
    private MemorySettings? memory;
    private bool disposed;

    /// <summary>
    /// Opens (or creates) the store in <paramref name="directory"/>, which is created if missing.
    /// <paramref name="warn"/> false leaves the warning about a store kept in memory to the caller, which
    /// has already told the player that the whole folder cannot be written.
    /// </summary>
    public SqliteSettings(string directory, bool warn = true)
    {
        this.warn = warn;
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        try
        {
            Directory.CreateDirectory(directory);
            connection = OpenOrReplace(FilePath);
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new SqliteException("the file is read-only", 8);
            select = Prepare(connection, "SELECT value FROM settings WHERE key = $key", out selectKey);
            upsert = Prepare(connection, "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value", out upsertKey);
            upsertValue = upsert.Parameters.Add("$value", SqliteType.Text);
            delete = Prepare(connection, "DELETE FROM settings WHERE key = $key", out deleteKey);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            KeepInMemory(e);
        }
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Where the damaged file went when it had to be moved aside at opening; null otherwise.</summary>
    public string? DamagedFileMovedTo { get; private set; }

    /// <summary>Why the settings are kept in memory (the file could not be opened or written); null while they go to the file.</summary>
    public string? Problem { get; private set; }

    public bool HasKey(string key) => Read(key) != null;
    public int GetInt(string key, int fallback = 0) => StoredValue.ToInt(Read(key), fallback);
    public float GetFloat(string key, float fallback = 0f) => StoredValue.ToFloat(Read(key), fallback);
    public string GetString(string key, string fallback = "") => StoredValue.ToText(Read(key), fallback);

    public void SetInt(string key, int value) => Write(key, (long)value);

    // SQLite turns a NaN real into NULL; as text it reads back as NaN instead of being lost.
    public void SetFloat(string key, float value) => Write(key, float.IsNaN(value) ? "NaN" : (double)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(m => m.DeleteKey(key), () =>
        {
            deleteKey!.Value = key;
            delete!.ExecuteNonQuery();
        });
    }

    public void DeleteAll() => Change(m => m.DeleteAll(), () => Execute("DELETE FROM settings"));

    /// <summary>Writes are durable already; this folds the log into the main file so the file alone holds everything.</summary>
    public void Save() => Change(_ => { }, () => Execute("PRAGMA wal_checkpoint(PASSIVE)"));

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            CloseFile();
        }
    }

    private object? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (memory != null) return memory.Raw(key);
            selectKey!.Value = key;
            var value = select!.ExecuteScalar();
            return value is DBNull ? null : value;
        }
    }

    private void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(m => m.Put(key, value), () =>
        {
            upsertKey!.Value = key;
            upsertValue!.SqliteType = value switch { long => SqliteType.Integer, double => SqliteType.Real, _ => SqliteType.Text };
            upsertValue.Value = value;
            upsert!.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// One change, to the file while it can be written, otherwise to memory. A write the file refuses
    /// (made read-only or its disk full during the run) moves every setting to memory and is made there.
    /// </summary>
    private void Change(Action<MemorySettings> inMemory, Action onFile)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (memory == null)
            {
                try
                {
                    onFile();
                    return;
                }
                catch (SqliteException e) when (CannotWrite.Contains(e.SqliteErrorCode & 0xFF))
                {
                    KeepInMemory(e);
                }
            }
            inMemory(memory!);
        }
    }

    private void Execute(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, out SqliteParameter key)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        return command;
    }

    /// <summary>Moves to memory: every value the file still gives is kept, the file is closed, the reason is logged once.</summary>
    private void KeepInMemory(Exception reason)
    {
        memory = ReadWhatCanBeRead();
        CloseFile();
        string why = Directory.Exists(FilePath) ? "a folder stands where the file should be"
            : reason is SqliteException { SqliteErrorCode: 8 } ? "it is read-only"
            : reason.Message.TrimEnd('.');
        Problem = $"The stored settings file {FilePath} cannot be written ({why}). The game keeps its settings in memory for this run, so changes will not be kept. " +
                  "Make the file and its folder writable, or start the game with --data-dir PATH to use another folder.";
        if (warn) Log.Warning(Problem);
    }

    private MemorySettings ReadWhatCanBeRead()
    {
        var kept = new MemorySettings();
        if (!File.Exists(FilePath)) return kept;
        // In a folder that cannot be written SQLite cannot make the log's index file; "immutable" reads
        // the main file as it stands (writes not yet folded into it are lost to this run only).
        foreach (string source in new[] { FilePath, new Uri(FilePath).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                reader.Open();
                ReadAll(reader, kept);
                return kept;
            }
            catch (SqliteException) { kept.DeleteAll(); }
        }
        return kept;
    }

    private static void ReadAll(SqliteConnection from, MemorySettings into)
    {
        using var command = from.CreateCommand();
        command.CommandText = "SELECT key, value FROM settings";
        using var rows = command.ExecuteReader();
        while (rows.Read())
            if (!rows.IsDBNull(1)) into.Put(rows.GetString(0), rows.GetValue(1));
    }

    private void CloseFile()
    {
        select?.Dispose();
        upsert?.Dispose();
        delete?.Dispose();
        connection?.Dispose();
        select = upsert = delete = null;
        connection = null;
    }

    private SqliteConnection OpenOrReplace(string path)
    {
        try { return Open(path); }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt)
        {
            MoveAside(path, e.Message);
        }
        catch (DamagedStoreException e)
        {
            MoveAside(path, e.Message);
        }
        return Open(path);
    }

    private static SqliteConnection Open(string path)
    {
        // No pooling: the file must really be closed when the store is disposed or moved aside.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA integrity_check(5)";
            string verdict = (Convert.ToString(command.ExecuteScalar()) ?? "").ReplaceLineEndings("; ");
            if (verdict != "ok") throw new DamagedStoreException($"integrity check failed: {verdict}");
            command.CommandText =
                "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; " +
                "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT";
            command.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void MoveAside(string path, string reason)
    {
        string target = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        File.Move(path, target);
        // The log belongs to the damaged file: left in place, SQLite would replay it into the fresh one.
        if (File.Exists(path + "-wal")) File.Move(path + "-wal", target + "-wal");
        File.Delete(path + "-shm");
        DamagedFileMovedTo = target;
        Log.Error($"The stored settings file was damaged ({reason}); it was moved to {target} and the game starts with fresh settings.");
    }

    private sealed class DamagedStoreException(string message) : Exception(message);
}
