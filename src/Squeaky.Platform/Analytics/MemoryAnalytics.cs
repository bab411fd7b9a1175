namespace Squeaky.Platform.Analytics;

/// <summary>Keeps the reports in memory; the default of a world that was given no analytics writer.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> _events = [];

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void GameStarted(string level) => _events.Add(new AnalyticsEvent(AnalyticsEvent.GameStartedName, null, null, level, null));

    public void GameFinished(bool won, float score, string level, IReadOnlyDictionary<string, object>? properties = null) =>
        _events.Add(new AnalyticsEvent(AnalyticsEvent.GameFinishedName, won, score, level, properties));
}
