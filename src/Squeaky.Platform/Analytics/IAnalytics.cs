namespace Squeaky.Platform.Analytics;

/// <summary>The two reports the publisher's analytics take: an attempt started, an attempt finished.</summary>
public interface IAnalytics
{
    void GameStarted(string level);

    void GameFinished(bool won, float score, string level, IReadOnlyDictionary<string, object>? properties = null);
}
