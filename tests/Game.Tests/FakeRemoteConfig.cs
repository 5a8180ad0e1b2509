using Conquest.Engine;

namespace Conquest.Game.Tests;

/// <summary>
/// A remote values service that answers each call in the next frame, as a real one answers later, with the
/// server values a test sets; a key the server lacks is answered with its registered default.
/// </summary>
public sealed class FakeRemoteConfig(World world) : IRemoteConfig
{
    private readonly Dictionary<string, object> _active = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, object> _defaults = new Dictionary<string, object>();

    public enum Outcome
    {
        Success,
        DependenciesUnavailable,
        FetchFails,
        FetchThrows,
        ActivationThrows,
    }

    public Outcome Answer { get; set; }

    /// <summary>What the server holds: text, boolean or 64-bit integer values by key.</summary>
    public Dictionary<string, object> Server { get; } = new(StringComparer.Ordinal);

    public int Fetches { get; private set; }

    public RemoteFetchStatus LastFetchStatus { get; private set; }

    public Task<RemoteDependencyStatus> CheckAndFixDependenciesAsync() =>
        NextFrame(() => Answer == Outcome.DependenciesUnavailable ? RemoteDependencyStatus.Unavailable : RemoteDependencyStatus.Available);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => _defaults = new Dictionary<string, object>(defaults);

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches++;
        return NextFrame(() =>
        {
            if (Answer == Outcome.FetchThrows)
            {
                throw new InvalidOperationException("the fetch broke");
            }

            LastFetchStatus = Answer == Outcome.FetchFails ? RemoteFetchStatus.Failure : RemoteFetchStatus.Success;
            return true;
        });
    }

    public Task<bool> ActivateAsync() => NextFrame(() =>
    {
        foreach (var (key, value) in Server)
        {
            _active[key] = value;
        }

        return Answer == Outcome.ActivationThrows ? throw new InvalidOperationException("the activation broke") : true;
    });

    public RemoteValue GetValue(string key) =>
        new(_active.TryGetValue(key, out var value) ? value : _defaults.GetValueOrDefault(key));

    private Task<T> NextFrame<T>(Func<T> answer)
    {
        var reply = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        world.MainThread.Post(() =>
        {
            try
            {
                reply.SetResult(answer());
            }
            catch (Exception exception)
            {
                reply.SetException(exception);
            }
        });
        return reply.Task;
    }
}
