namespace Railshot.Platform.Services;

/// <summary>The app-events service: named events with optional parameters.</summary>
public interface IAppEventsService
{
    /// <summary>Starts the service; <paramref name="onInitialised"/> is called once it is up.</summary>
    void Initialise(Action? onInitialised);

    void ActivateApp();

    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}
