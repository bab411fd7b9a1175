namespace Squeaky.Platform.Analytics;

/// <summary>One report as it was made; <see cref="Won"/> and <see cref="Score"/> belong to game finished only.</summary>
public sealed record AnalyticsEvent(string Event, bool? Won, float? Score, string Level, IReadOnlyDictionary<string, object>? Properties)
{
    public const string GameStartedName = "game_started";
    public const string GameFinishedName = "game_finished";
}
