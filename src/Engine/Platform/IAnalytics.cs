namespace Conquest.Engine;

/// <summary>The analytics service: logs named events with parameters.</summary>
public interface IAnalytics
{
    /// <summary>The service's own name for its standard ad-impression event.</summary>
    string AdImpressionEventName => "ad_impression";

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
