namespace Railshot.Platform.Services;

/// <summary>The analytics service: level progression events.</summary>
public interface IAnalyticsService
{
    void Initialise();

    void SetCustomId(string id);

    void NewProgressionEvent(ProgressionStatus status, string progression);
}
