using System.Numerics;

namespace Railshot.Platform.Input;

/// <summary>Supplies the raw state once per frame: a window, a script, a bot.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with what is held and where the pointer is right now.</summary>
    void Sample(InputFrame frame, int screenWidth, int screenHeight);
}
