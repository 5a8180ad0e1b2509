namespace Conquest.Engine;

/// <summary>
/// Stored preferences: the game's persistent key-value store of whole numbers, floats and texts. Every read and
/// write goes to the store at once; there is no cache to flush in game code. A read of a key stored with
/// another type answers the default.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes every write so far durable (stores that commit each write at once do nothing).</summary>
    void Save();
}
