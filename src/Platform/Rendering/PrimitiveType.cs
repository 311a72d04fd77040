/*
 * Selects a built-in mesh by member name, which PrimitiveMeshes.Build must recognise.
 */
namespace Railshot.Platform.Rendering;

public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}
