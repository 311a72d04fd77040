namespace Railshot.Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>The scene's sky.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keep the colour, clear depth only (draws over what earlier cameras drew).</summary>
    Depth,
    Nothing,
}
