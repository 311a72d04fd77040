namespace Railshot.Platform.Rendering;

/// <summary>A camera-facing square drawn at a world point (particles).</summary>
internal struct Billboard
{
    public Vector3 Position;
    public float Size;
    public Color Color;
    /// <summary>Rotation in the view plane, degrees.</summary>
    public float Rotation;
}
