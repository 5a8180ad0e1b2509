/*
 * Keeps one typed value per key in a dictionary. The typed setters wrap their argument in a
 * PreferenceValue and pass through Set, while the typed getters pass through TryGet, which also
 * compares the stored kind. Batches are only counted, so a write is visible and final at once,
 * inside a batch or out.
 */
namespace Conquest.Engine;

/// <summary>Preferences held in memory: the store of tests, and the read cache of persistent stores.</summary>
public sealed class MemoryPreferences : IPreferences
{
    /// <summary>
    /// Ordinal comparison makes keys that differ only in case separate entries.
    /// </summary>
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Depth of nested batches, kept only so that an unmatched EndBatch throws.
    /// </summary>
    private int _batches;

    public int Count => _values.Count;

    /// <summary>
    /// A live view, not a copy: adding a key while enumerating it makes the enumerator throw.
    /// </summary>
    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => _values;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? (int)value.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? (float)value.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var value) ? value.StringValue! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }

    public void DeleteAll() => _values.Clear();

    public void Save()
    {
    }

    /// <summary>Nothing to commit: every write is already all there is.</summary>
    public void BeginBatch() => _batches++;

    public void EndBatch()
    {
        if (_batches == 0)
        {
            throw new InvalidOperationException("No batch of preferences is open.");
        }

        _batches--;
    }

    /// <summary>Puts a value as it was read from a persistent store.</summary>
    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Overwriting replaces the kind too: after SetInt("a", 5) and SetFloat("a", 2f),
        // GetInt("a") answers 0.
        _values[key] = value;
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // No conversion between kinds: an int 5 read by GetFloat yields the caller's default. On a
        // mismatch the out value still holds the stored entry, so use it only when this returns
        // true.
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }
}
