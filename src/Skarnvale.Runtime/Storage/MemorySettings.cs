using System.Collections.Concurrent;

namespace Skarnvale.Runtime.Storage;

/// <summary>Stored settings kept in memory only: tests and tools that must not touch the user's files.</summary>
public sealed class MemorySettings : IStoredSettings
{
    private readonly ConcurrentDictionary<string, object> values = new();

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => StoredValue.ToInt(values.GetValueOrDefault(key), fallback);
    public float GetFloat(string key, float fallback = 0f) => StoredValue.ToFloat(values.GetValueOrDefault(key), fallback);
    public string GetString(string key, string fallback = "") => StoredValue.ToText(values.GetValueOrDefault(key), fallback);
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public void DeleteKey(string key) => values.TryRemove(key, out _);
    public void DeleteAll() => values.Clear();
    public void Save() { }

    /// <summary>A value as stored, of whichever type it was stored with (the SQLite store's values when it falls back here).</summary>
    internal object? Raw(string key) => values.GetValueOrDefault(key);

    internal void Put(string key, object value) => values[key] = value;
}
