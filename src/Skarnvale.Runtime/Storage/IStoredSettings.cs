namespace Skarnvale.Runtime.Storage;

/// <summary>The persistent key-value store: text keys with integer, float or text values.</summary>
public interface IStoredSettings
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Makes every earlier write durable (each write already is for the SQLite store).</summary>
    void Save();
}
