namespace Conquest.Engine;

/// <summary>The remote values service of a run without one: it reports itself unavailable, so the game keeps its defaults.</summary>
internal sealed class InertRemoteConfig : IRemoteConfig
{
    public RemoteFetchStatus LastFetchStatus => RemoteFetchStatus.Pending;

    public Task<RemoteDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(RemoteDependencyStatus.Unavailable);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
    }

    public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;

    public Task<bool> ActivateAsync() => Task.FromResult(false);

    public RemoteValue GetValue(string key) => default;
}
