namespace Railshot.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A flag that stays set until a transition that tests it is taken.</summary>
    Trigger,
}

public sealed class AnimatorParameter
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

public enum ConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}

public readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold);

/// <summary>A way out of a state (or out of any state).</summary>
public sealed class AnimatorTransition
{
    /// <summary>-1 for a transition from any state.</summary>
    public int From { get; init; }

    public int To { get; init; }

    /// <summary>States an any-state transition does not leave.</summary>
    public int[] Except { get; init; } = Array.Empty<int>();

    public AnimatorCondition[] Conditions { get; init; } = Array.Empty<AnimatorCondition>();

    /// <summary>Normalised time of the state after which the transition may be taken; null for none.</summary>
    public float? ExitTime { get; init; }

    /// <summary>Seconds of cross-fade.</summary>
    public float Duration { get; init; }

    /// <summary>Any-state transitions only: may restart the state they lead to.</summary>
    public bool CanTransitionToSelf { get; init; }
}

public sealed class AnimatorState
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

    public AnimatorTransition[] Transitions { get; internal set; } = Array.Empty<AnimatorTransition>();
}

public sealed class AnimatorLayer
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

    public int IndexOf(string stateName)
    {
        for (int i = 0; i < States.Length; i++)
            if (States[i].Name == stateName || States[i].FullPath == stateName) return i;
        return -1;
    }
}

/// <summary>
/// A state machine asset: parameters, layers of states with clips, and transitions. Shared by every
/// animator that uses it; the per-object state lives in <see cref="Animator"/>. Loaded from
/// content/animators/NAME.json (see <see cref="AnimatorControllerLoader"/>).
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex = new();

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers, IReadOnlyDictionary<string, AnimationClip> clips)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        Clips = clips;
        for (int i = 0; i < parameters.Length; i++) _parameterIndex[parameters[i].Name] = i;

        // One binding slot per (path, property) over every clip, and which layers touch each.
        var slots = new Dictionary<(string, ClipProperty), int>();
        var list = new List<(string Path, ClipProperty Property)>();
        var touched = new List<HashSet<int>>();
        foreach (var layer in layers)
        {
            var set = new HashSet<int>();
            foreach (var state in layer.States)
            {
                if (state.Clip is null) continue;
                foreach (var c in state.Clip.Curves)
                {
                    if (!slots.TryGetValue((c.Path, c.Property), out int slot))
                    {
                        slot = list.Count;
                        slots[(c.Path, c.Property)] = slot;
                        list.Add((c.Path, c.Property));
                    }
                    c.Binding = slot;
                    set.Add(slot);
                }
            }
            touched.Add(set);
        }
        Bindings = list.ToArray();
        for (int l = 0; l < layers.Length; l++)
        {
            var mask = new bool[Bindings.Length];
            foreach (int s in touched[l]) mask[s] = true;
            layers[l].Touches = mask;
        }
    }

    public string Name { get; }

    public AnimatorParameter[] Parameters { get; }

    public AnimatorLayer[] Layers { get; }

    public IReadOnlyDictionary<string, AnimationClip> Clips { get; }

    /// <summary>Every (transform path, property) some clip animates.</summary>
    public (string Path, ClipProperty Property)[] Bindings { get; }

    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Loads content/animators/NAME.json of the running engine's content folder; null when there is no such file.</summary>
    public static AnimatorController? Load(string name)
    {
        var path = Path.Combine(Engine.Current.ContentDirectory, "animators", name + ".json");
        return File.Exists(path) ? AnimatorControllerLoader.FromFile(path, name, $"content/animators/{name}.json") : null;
    }

    public override string ToString() => $"{Name} (AnimatorController)";
}
