/*
 * Lets a caller choose between world coordinates and an object's own.
 */
namespace Railshot.Platform.Core;

public enum Space
{
    World,
    Self,
}
