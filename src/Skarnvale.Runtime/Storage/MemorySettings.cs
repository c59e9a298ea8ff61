using System.Collections.Concurrent;
using System.Globalization;

namespace Skarnvale.Runtime.Storage;

/// <summary>Stored settings kept in memory only: tests and tools that must not touch the user's files.</summary>
public sealed class MemorySettings : IStoredSettings
{
    private readonly ConcurrentDictionary<string, object> values = new();

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v switch
    {
        int i => i,
        float f => (int)f,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) => p,
        _ => fallback,
    } : fallback;

    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out var v) ? v switch
    {
        float f => f,
        int i => i,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float p) => p,
        _ => fallback,
    } : fallback;

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public void DeleteKey(string key) => values.TryRemove(key, out _);
    public void DeleteAll() => values.Clear();
    public void Save() { }
}
