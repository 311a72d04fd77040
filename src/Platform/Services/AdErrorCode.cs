namespace Railshot.Platform.Services;

/// <summary>Why a load or a display failed, by the service's own name for it.</summary>
public enum AdErrorCode
{
    NoFill,
    NetworkError,
    NotReady,
    Unspecified,
}
