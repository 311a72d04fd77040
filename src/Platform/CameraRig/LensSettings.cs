namespace Railshot.Platform.CameraRig;

/// <summary>The lens a virtual camera asks of the real one.</summary>
[Serializable]
public struct LensSettings
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView;

    /// <summary>Roll about the view axis, degrees (the death view tilts by 40).</summary>
    public float Dutch;

    public float NearClipPlane;

    public float FarClipPlane;

    internal LensSettings(float fieldOfView, float dutch = 0f, float near = 0.1f, float far = 1000f)
    {
        FieldOfView = fieldOfView;
        Dutch = dutch;
        NearClipPlane = near;
        FarClipPlane = far;
    }

    internal static LensSettings Default => new(60f);
}
