namespace Conquest.Engine;

/// <summary>
/// Stored preferences: the game's persistent key-value store of whole numbers, floats and texts. Every read and
/// write goes to the store at once; there is no cache to flush in game code. A read of a key stored with
/// another type answers the default. Writes that belong together (a price and what it buys) go in one batch, so a
/// run killed among them leaves the store with all of them or none.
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

    /// <summary>
    /// Opens a batch: the writes until the matching <see cref="EndBatch"/> reach the store in one commit. Reads
    /// see each write at once. Batches nest; the outermost one commits. Prefer <c>using (store.Batch())</c>.
    /// </summary>
    void BeginBatch();

    /// <summary>Closes the batch opened last; closing the outermost one commits its writes together.</summary>
    /// <exception cref="InvalidOperationException">No batch is open.</exception>
    void EndBatch();
}
