namespace Conquest.Engine;

/// <summary>One parameter of an analytics event: a name with a text, a whole number or a real number.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, string? text, long? integer, double? number)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Text = text;
        Integer = integer;
        Number = number;
    }

    public string Name { get; }

    public string? Text { get; }

    public long? Integer { get; }

    public double? Number { get; }

    public static AnalyticsParameter Of(string name, string text) => new(name, text ?? throw new ArgumentNullException(nameof(text)), null, null);

    public static AnalyticsParameter Of(string name, long integer) => new(name, null, integer, null);

    public static AnalyticsParameter Of(string name, double number) => new(name, null, null, number);

    public override string ToString() => $"{Name}={Text ?? Integer?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? Number?.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}

/// <summary>An analytics event as it was logged.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters);

/// <summary>The analytics service: logs named events with parameters.</summary>
public interface IAnalytics
{
    /// <summary>The service's own name for its standard ad-impression event.</summary>
    string AdImpressionEventName => "ad_impression";

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>The attribution service: tracks an event by its token.</summary>
public interface IAttribution
{
    void TrackEvent(string token);
}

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
