/*
 * One declared parameter, fixed once built; its place in the controller's array is the index that
 * conditions store.
 */
namespace Railshot.Platform.Animation;

internal sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>The starting value (0 or 1 for flags).</summary>
    public float DefaultValue { get; }
}
