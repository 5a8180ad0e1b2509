using Conquest.Engine;

namespace Conquest.Game.Tests;

/// <summary>
/// A store that keeps what each commit leaves on disk: a write outside a batch, or an outermost batch, is one
/// commit, and a copy of the whole store is taken after it. A run killed at any moment leaves the store as the last
/// copy before it, so a test can look at what every possible kill would keep.
/// </summary>
public sealed class CommitLog(MemoryPreferences live) : IPreferences
{
    private int _batches;

    /// <summary>The store after each commit since the log began, or since it was last cleared.</summary>
    public List<MemoryPreferences> Commits { get; } = [];

    public static MemoryPreferences Copy(MemoryPreferences store)
    {
        var copy = new MemoryPreferences();
        foreach (var (key, value) in store.Entries)
        {
            copy.Set(key, value);
        }

        return copy;
    }

    public int GetInt(string key, int defaultValue = 0) => live.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => live.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => live.GetString(key, defaultValue);

    public bool HasKey(string key) => live.HasKey(key);

    public void SetInt(string key, int value) => Commit(() => live.SetInt(key, value));

    public void SetFloat(string key, float value) => Commit(() => live.SetFloat(key, value));

    public void SetString(string key, string value) => Commit(() => live.SetString(key, value));

    public void DeleteKey(string key) => Commit(() => live.DeleteKey(key));

    public void DeleteAll() => Commit(live.DeleteAll);

    public void Save()
    {
    }

    public void BeginBatch() => _batches++;

    public void EndBatch()
    {
        if (_batches == 0)
        {
            throw new InvalidOperationException("No batch of preferences is open.");
        }

        if (--_batches == 0)
        {
            Commits.Add(Copy(live));
        }
    }

    private void Commit(Action write)
    {
        write();
        if (_batches == 0)
        {
            Commits.Add(Copy(live));
        }
    }
}
