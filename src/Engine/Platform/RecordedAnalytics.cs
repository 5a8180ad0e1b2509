namespace Conquest.Engine;

/// <summary>
/// Keeps what was logged in memory, in order: the stand-in of runs without a real service, and of tests. Only the
/// most recent <see cref="Capacity"/> events and tokens are kept, as the log keeps its entries, so a long session
/// does not grow without bound.
/// </summary>
public sealed class RecordedAnalytics : IAnalytics, IAttribution
{
    public const int Capacity = 1024;

    private readonly Queue<AnalyticsEvent> _events = new();
    private readonly Queue<string> _tracked = new();

    public IReadOnlyList<AnalyticsEvent> Events => [.. _events];

    public IReadOnlyList<string> TrackedTokens => [.. _tracked];

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        Keep(_events, new AnalyticsEvent(name, [.. parameters]));
    }

    public void TrackEvent(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        Keep(_tracked, token);
    }

    public void Clear()
    {
        _events.Clear();
        _tracked.Clear();
    }

    private static void Keep<T>(Queue<T> window, T item)
    {
        if (window.Count == Capacity)
        {
            window.Dequeue();
        }

        window.Enqueue(item);
    }
}
