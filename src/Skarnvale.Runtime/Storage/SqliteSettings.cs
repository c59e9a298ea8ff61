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
/// </summary>
public sealed class SqliteSettings : IStoredSettings, IDisposable
{
    public const string FileName = "settings.db";

    // SQLite result codes that mean the file itself is bad, as opposed to locked or unreadable.
    private const int NotADatabase = 26;
    private const int Corrupt = 11;

    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteParameter selectKey;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertValue;
    private readonly SqliteParameter deleteKey;
    private bool disposed;

    /// <summary>Opens (or creates) the store in <paramref name="directory"/>, which is created if missing.</summary>
    public SqliteSettings(string directory)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        connection = OpenOrReplace(FilePath);

        select = Prepare("SELECT value FROM settings WHERE key = $key", out selectKey);
        upsert = Prepare("INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value", out upsertKey);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Text);
        delete = Prepare("DELETE FROM settings WHERE key = $key", out deleteKey);
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Where the damaged file went when it had to be moved aside at opening; null otherwise.</summary>
    public string? DamagedFileMovedTo { get; private set; }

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
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            deleteKey.Value = key;
            delete.ExecuteNonQuery();
        }
    }

    public void DeleteAll() => Execute("DELETE FROM settings");

    /// <summary>Writes are durable already; this folds the log into the main file so the file alone holds everything.</summary>
    public void Save() => Execute("PRAGMA wal_checkpoint(PASSIVE)");

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            select.Dispose();
            upsert.Dispose();
            delete.Dispose();
            connection.Dispose();
        }
    }

    private object? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            selectKey.Value = key;
            var value = select.ExecuteScalar();
            return value is DBNull ? null : value;
        }
    }

    private void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            upsertKey.Value = key;
            upsertValue.SqliteType = value switch { long => SqliteType.Integer, double => SqliteType.Real, _ => SqliteType.Text };
            upsertValue.Value = value;
            upsert.ExecuteNonQuery();
        }
    }

    private void Execute(string sql)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        return command;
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
