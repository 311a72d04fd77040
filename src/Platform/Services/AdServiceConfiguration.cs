/*
 * Reaches Initialised handlers on the first Update after Initialise, not within that call.
 */
namespace Railshot.Platform.Services;

public sealed record AdServiceConfiguration(bool IsInitialised);
