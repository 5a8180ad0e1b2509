namespace Conquest.Engine;

/// <summary>
/// The remote values service: checks what it needs, fetches the server's values, activates them and answers
/// each key as text, boolean or 64-bit integer. A key the server did not set is answered with the default
/// registered for it. Tasks may complete on any thread; awaiting them from game code resumes on the main thread.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Checks, and where it can fixes, what the service needs to run.</summary>
    Task<RemoteDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Registers the built-in values (text, boolean or integer by key) answered for keys the server lacks.</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Asks the server; values fetched longer ago than <paramref name="cacheExpiration"/> are not reused.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    RemoteFetchStatus LastFetchStatus { get; }

    /// <summary>Makes the fetched values the ones answered; true when it changed anything.</summary>
    Task<bool> ActivateAsync();

    RemoteValue GetValue(string key);
}
