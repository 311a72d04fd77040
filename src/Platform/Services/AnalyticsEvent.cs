namespace Railshot.Platform.Services;

/// <summary>One event as it reached a service.</summary>
public sealed record AnalyticsEvent(string Service, string Kind, string Name, IReadOnlyDictionary<string, object>? Parameters = null);
