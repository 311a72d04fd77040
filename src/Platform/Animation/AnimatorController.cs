namespace Railshot.Platform.Animation;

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

    internal string Name { get; }

    internal AnimatorParameter[] Parameters { get; }

    internal AnimatorLayer[] Layers { get; }

    internal IReadOnlyDictionary<string, AnimationClip> Clips { get; }

    /// <summary>Every (transform path, property) some clip animates.</summary>
    internal (string Path, ClipProperty Property)[] Bindings { get; }

    internal int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Loads content/animators/NAME.json of the running engine's content folder; null when there is no such file.</summary>
    internal static AnimatorController? Load(string name)
    {
        var path = Path.Combine(Engine.Current.ContentDirectory, "animators", name + ".json");
        return File.Exists(path) ? AnimatorControllerLoader.FromFile(path, name, $"content/animators/{name}.json") : null;
    }

    public override string ToString() => $"{Name} (AnimatorController)";
}
