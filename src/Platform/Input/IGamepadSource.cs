namespace Railshot.Platform.Input;

/// <summary>Supplies the first gamepad once per frame: the window's, or a script's.</summary>
public interface IGamepadSource
{
    void Sample(GamepadFrame pad);
}
