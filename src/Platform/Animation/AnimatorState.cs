/*
 * One state of a layer, fixed except for its transitions; Clip may be null.
 */
namespace Railshot.Platform.Animation;

internal sealed class AnimatorState
{
    public AnimatorState(string name, string fullPath, AnimationClip? clip, float speed)
    {
        Name = name;
        FullPath = fullPath;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>"Layer.State".</summary>
    public string FullPath { get; }

    public AnimationClip? Clip { get; }

    public float Speed { get; }

    /// <summary>
    /// Empty until the loader has resolved every state of the layer, then set once.
    /// </summary>
    public AnimatorTransition[] Transitions { get; internal set; } = Array.Empty<AnimatorTransition>();
}
