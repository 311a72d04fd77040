/*
 * Holds one layer's states and transitions, which refer to states by index in States, so that
 * array's order must not change.
 */
namespace Railshot.Platform.Animation;

internal sealed class AnimatorLayer
{
    public AnimatorLayer(string name, float weight, AnimatorState[] states, int defaultState)
    {
        Name = name;
        Weight = weight;
        States = states;
        DefaultState = defaultState;
    }

    public string Name { get; }

    public float Weight { get; }

    public AnimatorState[] States { get; }

    public int DefaultState { get; }

    public AnimatorTransition[] AnyState { get; internal set; } = Array.Empty<AnimatorTransition>();

    /// <summary>Which bindings of the controller this layer's clips touch.</summary>
    internal bool[] Touches = Array.Empty<bool>();

    /// <summary>
    /// Accepts "Throw" or "Base.Throw", compares case, and gives the first match or -1 when there
    /// is none.
    /// </summary>
    public int IndexOf(string stateName)
    {
        for (int i = 0; i < States.Length; i++)
            if (States[i].Name == stateName || States[i].FullPath == stateName) return i;
        return -1;
    }
}
