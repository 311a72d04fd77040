/*
 * Tells NewProgressionEvent whether a level was started, completed or failed.
 */
namespace Railshot.Platform.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
