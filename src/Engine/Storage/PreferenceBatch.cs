namespace Conquest.Engine;

/// <summary>
/// A batch of preference writes, open until disposed: <c>using (store.Batch()) { ... }</c>. A value type, so a
/// batch made every frame (a coin paid into a ring) leaves no garbage.
/// </summary>
public readonly struct PreferenceBatch : IDisposable
{
    private readonly IPreferences? _store;

    internal PreferenceBatch(IPreferences store)
    {
        store.BeginBatch();
        _store = store;
    }

    public void Dispose() => _store?.EndBatch();
}

public static class PreferenceBatchExtensions
{
    /// <summary>Opens a batch on <paramref name="store"/> (<see cref="IPreferences.BeginBatch"/>) that disposing closes.</summary>
    public static PreferenceBatch Batch(this IPreferences store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return new PreferenceBatch(store);
    }
}
