namespace Railshot.Platform.Services;

/// <summary>The running engine's analytics and app-events services: the desktop recorder unless others were installed.</summary>
public static class Analytics
{
    public static IAnalyticsService Progression(Engine engine) => engine.Service<IAnalyticsService>(static e => DesktopAnalytics.Of(e));

    public static IAppEventsService AppEvents(Engine engine) => engine.Service<IAppEventsService>(static e => DesktopAnalytics.Of(e));
}
