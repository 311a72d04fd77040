namespace Railshot.Platform.Rendering;

/// <summary>Draws a sprite as a flat picture in the world, facing -Z of its object, sized by pixels per unit.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    public Color color = Color.white;

    public bool flipX;

    public bool flipY;

    /// <summary>Later orders draw over earlier ones among see-through surfaces at the same distance.</summary>
    public int sortingOrder;

    public override Bounds bounds
    {
        get
        {
            var size = sprite?.bounds ?? Vector2.Zero;
            return MeshRenderer.TransformBounds(new Bounds(Vector3.Zero, new Vector3(size, 0.01f)), transform.localToWorldMatrix);
        }
    }
}
