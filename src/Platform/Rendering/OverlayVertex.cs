namespace Railshot.Platform.Rendering;

/// <summary>A corner of an interface polygon: screen pixels (bottom-left origin) and texture coordinates.</summary>
internal struct OverlayVertex
{
    public Vector2 Position;
    public Vector2 UV;

    public OverlayVertex(Vector2 position, Vector2 uv)
    {
        Position = position;
        UV = uv;
    }
}
