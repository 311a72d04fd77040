/*
 * Pairs a failure code with readable text for load-failed and display-failed handlers.
 */
namespace Railshot.Platform.Services;

public sealed record AdError(AdErrorCode Code, string Message);
