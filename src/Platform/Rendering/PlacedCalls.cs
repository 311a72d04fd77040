namespace Railshot.Platform.Rendering;

/// <summary>
/// Copies of different meshes joined into one draw: the window places their vertices in the world itself and
/// sends them in shared buffers (instancing joins copies of one mesh only). The shadow map's casters and the
/// outline passes go out this way; the scene walk counts the calls by the same rule the window follows.
/// </summary>
public static class PlacedCalls
{
    /// <summary>Most vertices one call holds: its indices are 16-bit.</summary>
    public const int VerticesPerCall = 65535;

    /// <summary>
    /// Whether a copy of <paramref name="vertices"/> vertices starts a new call after <paramref name="used"/> in
    /// the current one: the first does, one of another state (<paramref name="state"/> against the call's
    /// <paramref name="currentState"/>: sidedness, a depth comparison) does, and so does one that would not fit.
    /// </summary>
    public static bool StartsCall(int used, int vertices, int state, int currentState)
        => used == 0 || state != currentState || used + vertices > VerticesPerCall;
}
