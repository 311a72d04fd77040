/*
 * Names two ways to load a scene; Single is the default value.
 */
namespace Railshot.Platform.Core;

public enum LoadSceneMode
{
    Single,
    Additive,
}
