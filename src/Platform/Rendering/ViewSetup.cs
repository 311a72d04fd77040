namespace Railshot.Platform.Rendering;

/// <summary>One camera's pass.</summary>
internal struct ViewSetup
{
    /// <summary>Null for the screen.</summary>
    public RenderTexture? Target;
    /// <summary>Pixels of the target drawn into, bottom-left origin.</summary>
    public Rect PixelRect;
    public CameraClearFlags Clear;
    public Color Background;
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Vector3 CameraPosition;
    public Vector3 CameraRight;
    public Vector3 CameraUp;
    public Vector3 CameraForward;
    /// <summary>This view's lit surfaces take the frame's shadow map (the camera the map was fitted to).</summary>
    public bool ReceiveShadows;
}
