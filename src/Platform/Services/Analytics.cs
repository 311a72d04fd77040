namespace Railshot.Platform.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The analytics service: level progression events.</summary>
public interface IAnalyticsService
{
    void Initialise();

    void SetCustomId(string id);

    void NewProgressionEvent(ProgressionStatus status, string progression);
}

/// <summary>The app-events service: named events with optional parameters.</summary>
public interface IAppEventsService
{
    /// <summary>Starts the service; <paramref name="onInitialised"/> is called once it is up.</summary>
    void Initialise(Action? onInitialised);

    void ActivateApp();

    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}

/// <summary>One event as it reached a service.</summary>
public sealed record AnalyticsEvent(string Service, string Kind, string Name, IReadOnlyDictionary<string, object>? Parameters = null);

/// <summary>The running engine's analytics and app-events services: the desktop recorder unless others were installed.</summary>
public static class Analytics
{
    public static IAnalyticsService Progression(Engine engine) => engine.Service<IAnalyticsService>(static e => DesktopAnalytics.Of(e));

    public static IAppEventsService AppEvents(Engine engine) => engine.Service<IAppEventsService>(static e => DesktopAnalytics.Of(e));
}
