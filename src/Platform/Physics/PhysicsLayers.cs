namespace Railshot.Platform.Physics;

/// <summary>
/// A scene's layer matrix: each entry of <see cref="ignore"/> names two layers (x and y) whose colliders
/// pass through each other and report nothing, from the moment the scene is created.
/// </summary>
public sealed class PhysicsLayers : Behaviour
{
    public Vector2[] ignore = Array.Empty<Vector2>();

    protected internal override void Awake()
    {
        foreach (var pair in ignore) Physics.IgnoreLayerCollision((int)pair.X, (int)pair.Y);
    }
}
