namespace Glimmerday.ContentServer.Analytics;

/// <summary>One event as the collector stores it; <see cref="Level"/> is the level number of the level events, else 0.</summary>
public sealed record CollectedEvent(string EventId, long TimeMs, string Day, string DistinctId, string Kind, string Name, int Level, string Properties);
