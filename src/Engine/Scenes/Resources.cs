namespace Conquest.Engine;

/// <summary>
/// Assets loadable by name (templates, data assets), registered by the content at start-up. A load answers none
/// when the name is unknown or the asset is of another type.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly List<TaskCompletionSource> _unloads = [];

    internal Resources()
    {
    }

    public void Register(string name, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        if (!_assets.TryAdd(name, asset))
        {
            throw new InvalidOperationException($"A resource named '{name}' is already registered.");
        }
    }

    public T? Load<T>(string name)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        return _assets.TryGetValue(name, out var asset) ? asset as T : null;
    }

    /// <summary>
    /// Releases assets nothing uses any more. Completes on a later frame, never in the one it was asked in, and
    /// continuations of an await on it resume on the main thread.
    /// </summary>
    public Task UnloadUnusedAssets()
    {
        // Continuations run where they were captured: an await inside a frame posts back to the world's
        // synchronisation context; one with no context runs inline, at the start of the completing frame.
        var done = new TaskCompletionSource();
        _unloads.Add(done);
        return done.Task;
    }

    /// <summary>Start of frame, before the main-thread queue drains: unloads asked before now complete.</summary>
    internal void CompleteUnloads()
    {
        if (_unloads.Count == 0)
        {
            return;
        }

        // A continuation that runs inline may ask for another unload; that one completes next frame.
        var due = _unloads.ToArray();
        _unloads.Clear();
        foreach (var unload in due)
        {
            unload.SetResult();
        }
    }
}
