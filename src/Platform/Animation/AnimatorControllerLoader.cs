using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Railshot.Platform.Animation;

/// <summary>
/// Reads controller files. The format, in short:
/// <code>
/// { "parameters": [ { "name": "State", "type": "int", "default": 6 }, { "name": "Attack", "type": "trigger" } ],
///   "layers": [ { "name": "Base", "defaultState": "Idle",
///                 "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Throw", "clip": "Throw", "speed": 1 } ],
///                 "transitions": [
///                   { "from": "*", "except": ["Throw"], "to": "Idle", "when": [ { "param": "State", "op": "Equals", "value": 6 } ], "duration": 0.15 },
///                   { "from": "Throw", "to": "Idle", "exitTime": 1 } ] } ],
///   "clips": { "Idle": { "length": 1.2, "loop": true, "additive": true, "smooth": true,
///                        "curves": [ { "path": "Spine", "rotation": [ [0, 0,0,0], [0.6, 4,0,0], [1.2, 0,0,0] ] } ],
///                        "events": [ { "time": 0.2, "function": "Kill", "arg": 1 } ] } } }
/// </code>
/// Keys are [time, x, y, z]; "from": "*" leaves any state. Errors name the file and the element.
/// </summary>
public static class AnimatorControllerLoader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static AnimatorController FromFile(string path, string? name = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException ex)
        {
            throw new InvalidDataException($"{path}: cannot be read: {ex.Message}", ex);
        }
        return FromJson(text, name ?? Path.GetFileNameWithoutExtension(path), path);
    }

    public static AnimatorController FromJson(string json, string name, string source = "animator")
    {
        ControllerDto dto;
        try
        {
            dto = JsonSerializer.Deserialize<ControllerDto>(json, Options) ?? throw new InvalidDataException($"{source}: empty file");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: {ex.Message}", ex);
        }
        return Build(dto, name, source);
    }

    private static AnimatorController Build(ControllerDto dto, string name, string src)
    {
        var parameters = new List<AnimatorParameter>();
        foreach (var p in dto.Parameters ?? new())
        {
            if (string.IsNullOrEmpty(p.Name)) throw Bad(src, "a parameter has no name");
            if (parameters.Any(x => x.Name == p.Name)) throw Bad(src, $"parameter '{p.Name}' is declared twice");
            var type = (p.Type ?? "").ToLowerInvariant() switch
            {
                "int" or "integer" => AnimatorParameterType.Int,
                "float" => AnimatorParameterType.Float,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw Bad(src, $"parameter '{p.Name}': type '{p.Type}' is not int, float, bool or trigger"),
            };
            float def = 0f;
            if (p.Default is { } d)
            {
                def = d.ValueKind switch
                {
                    JsonValueKind.True => 1f,
                    JsonValueKind.False => 0f,
                    JsonValueKind.Number => d.GetSingle(),
                    _ => throw Bad(src, $"parameter '{p.Name}': default must be a number or true/false"),
                };
            }
            parameters.Add(new AnimatorParameter(p.Name, type, def));
        }

        var clips = new Dictionary<string, AnimationClip>();
        foreach (var (clipName, c) in dto.Clips ?? new())
            clips[clipName] = BuildClip(clipName, c, src);

        var layerDtos = dto.Layers ?? new();
        if (layerDtos.Count == 0) throw Bad(src, "no layers");
        var layers = new List<AnimatorLayer>();
        foreach (var l in layerDtos)
        {
            var layerName = string.IsNullOrEmpty(l.Name) ? "Base" : l.Name;
            var where = $"layer '{layerName}'";
            var stateDtos = l.States ?? new();
            if (stateDtos.Count == 0) throw Bad(src, $"{where} has no states");
            var states = new List<AnimatorState>();
            foreach (var s in stateDtos)
            {
                if (string.IsNullOrEmpty(s.Name)) throw Bad(src, $"{where}: a state has no name");
                if (states.Any(x => x.Name == s.Name)) throw Bad(src, $"{where}: state '{s.Name}' is declared twice");
                AnimationClip? clip = null;
                if (!string.IsNullOrEmpty(s.Clip) && !clips.TryGetValue(s.Clip, out clip))
                    throw Bad(src, $"{where}, state '{s.Name}': unknown clip '{s.Clip}' (clips: {string.Join(", ", clips.Keys)})");
                states.Add(new AnimatorState(s.Name, layerName + "." + s.Name, clip, s.Speed ?? 1f));
            }
            int defaultState = 0;
            if (!string.IsNullOrEmpty(l.DefaultState))
            {
                defaultState = states.FindIndex(x => x.Name == l.DefaultState);
                if (defaultState < 0) throw Bad(src, $"{where}: default state '{l.DefaultState}' is not one of its states");
            }
            var layer = new AnimatorLayer(layerName, l.Weight ?? 1f, states.ToArray(), defaultState);

            var any = new List<AnimatorTransition>();
            var own = states.Select(_ => new List<AnimatorTransition>()).ToArray();
            int index = 0;
            foreach (var t in l.Transitions ?? new())
            {
                index++;
                var tw = $"{where}, transition {index} ({t.From} -> {t.To})";
                int StateIndex(string? n, string role)
                {
                    int k = states.FindIndex(x => x.Name == n);
                    if (k < 0) throw Bad(src, $"{tw}: unknown {role} state '{n}'");
                    return k;
                }
                bool fromAny = t.From == "*";
                int from = fromAny ? -1 : StateIndex(t.From, "source");
                int to = StateIndex(t.To, "target");
                var except = (t.Except ?? new()).Select(n => StateIndex(n, "excepted")).ToArray();
                if (except.Length > 0 && !fromAny) throw Bad(src, $"{tw}: 'except' only applies to transitions from \"*\"");
                var conditions = new List<AnimatorCondition>();
                foreach (var c in t.When ?? new())
                {
                    int pi = parameters.FindIndex(x => x.Name == c.Param);
                    if (pi < 0) throw Bad(src, $"{tw}: unknown parameter '{c.Param}'");
                    if (!Enum.TryParse<ConditionMode>(c.Op ?? "If", true, out var mode))
                        throw Bad(src, $"{tw}: unknown condition '{c.Op}' (If, IfNot, Equals, NotEqual, Greater, Less)");
                    var ptype = parameters[pi].Type;
                    bool flag = ptype is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
                    if (flag != (mode is ConditionMode.If or ConditionMode.IfNot))
                        throw Bad(src, $"{tw}: condition '{mode}' does not apply to {ptype.ToString().ToLowerInvariant()} parameter '{c.Param}'");
                    if (ptype == AnimatorParameterType.Float && mode is ConditionMode.Equals or ConditionMode.NotEqual)
                        throw Bad(src, $"{tw}: float parameter '{c.Param}' can only be compared with Greater or Less");
                    conditions.Add(new AnimatorCondition(pi, mode, c.Value));
                }
                if (conditions.Count == 0 && t.ExitTime is null)
                    throw Bad(src, $"{tw}: needs a condition or an exit time");
                var tr = new AnimatorTransition
                {
                    From = from,
                    To = to,
                    Except = except,
                    Conditions = conditions.ToArray(),
                    ExitTime = t.ExitTime,
                    Duration = MathF.Max(0f, t.Duration),
                    CanTransitionToSelf = t.CanTransitionToSelf,
                };
                if (fromAny) any.Add(tr);
                else own[from].Add(tr);
            }
            layer.AnyState = any.ToArray();
            for (int i = 0; i < states.Count; i++) states[i].Transitions = own[i].ToArray();
            layers.Add(layer);
        }
        if (layers.Select(x => x.Name).Distinct().Count() != layers.Count) throw Bad(src, "two layers share a name");
        return new AnimatorController(name, parameters.ToArray(), layers.ToArray(), clips);
    }

    private static AnimationClip BuildClip(string name, ClipDto c, string src)
    {
        var where = $"clip '{name}'";
        var curves = new List<ClipCurve>();
        float lastKey = 0f;
        int n = 0;
        foreach (var cd in c.Curves ?? new())
        {
            n++;
            var path = cd.Path ?? "";
            bool smooth = cd.Smooth ?? c.Smooth;
            int before = curves.Count;
            void Add(float[][]? keys, ClipProperty prop)
            {
                if (keys is null) return;
                var cw = $"{where}, curve {n} ('{path}' {prop.ToString().ToLowerInvariant()})";
                if (keys.Length == 0) throw Bad(src, $"{cw}: no keys");
                if (curves.Any(x => x.Path == path && x.Property == prop)) throw Bad(src, $"{cw}: animated twice");
                var times = new float[keys.Length];
                var values = new Vector3[keys.Length];
                for (int k = 0; k < keys.Length; k++)
                {
                    var key = keys[k];
                    if (key is null || key.Length != 4) throw Bad(src, $"{cw}, key {k + 1}: expected [time, x, y, z]");
                    times[k] = key[0];
                    values[k] = new Vector3(key[1], key[2], key[3]);
                    if (k > 0 && times[k] < times[k - 1]) throw Bad(src, $"{cw}, key {k + 1}: times must not go backwards");
                }
                lastKey = MathF.Max(lastKey, times[^1]);
                curves.Add(new ClipCurve(path, prop, times, values, smooth));
            }
            Add(cd.Position, ClipProperty.Position);
            Add(cd.Rotation, ClipProperty.Rotation);
            Add(cd.Scale, ClipProperty.Scale);
            if (curves.Count == before) throw Bad(src, $"{where}, curve {n} ('{path}'): has no position, rotation or scale keys");
        }
        float length = c.Length > 0f ? c.Length : lastKey;
        if (length <= 0f) throw Bad(src, $"{where}: length must be above 0");
        var events = new List<AnimationEvent>();
        foreach (var e in c.Events ?? new())
        {
            if (string.IsNullOrEmpty(e.Function)) throw Bad(src, $"{where}: an event has no function");
            if (e.Time < 0f || e.Time > length + 1e-4f) throw Bad(src, $"{where}, event '{e.Function}': time {e.Time.ToString(CultureInfo.InvariantCulture)} is outside 0..{length.ToString(CultureInfo.InvariantCulture)}");
            object? arg = e.Arg switch
            {
                null => null,
                { ValueKind: JsonValueKind.Null } => null,
                { ValueKind: JsonValueKind.String } a => a.GetString(),
                { ValueKind: JsonValueKind.True } => true,
                { ValueKind: JsonValueKind.False } => false,
                { ValueKind: JsonValueKind.Number } a => a.TryGetInt32(out int iv) ? iv : a.GetSingle(),
                _ => throw Bad(src, $"{where}, event '{e.Function}': the argument must be a number, text or true/false"),
            };
            events.Add(new AnimationEvent(MathF.Min(e.Time, length), e.Function, arg));
        }
        return new AnimationClip(name, length, c.Loop, c.Additive, curves.ToArray(), events.ToArray());
    }

    private static InvalidDataException Bad(string src, string what) => new($"{src}: {what}");

    // ---- file shape ------------------------------------------------------------------------------

    private sealed class ControllerDto
    {
        public string? Name { get; set; }
        public string? Comment { get; set; }
        public List<ParameterDto>? Parameters { get; set; }
        public List<LayerDto>? Layers { get; set; }
        public Dictionary<string, ClipDto>? Clips { get; set; }
    }

    private sealed class ParameterDto
    {
        public string Name { get; set; } = "";
        public string? Type { get; set; }
        public JsonElement? Default { get; set; }
    }

    private sealed class LayerDto
    {
        public string? Name { get; set; }
        public float? Weight { get; set; }
        public string? DefaultState { get; set; }
        public List<StateDto>? States { get; set; }
        public List<TransitionDto>? Transitions { get; set; }
    }

    private sealed class StateDto
    {
        public string Name { get; set; } = "";
        public string? Clip { get; set; }
        public float? Speed { get; set; }
    }

    private sealed class TransitionDto
    {
        public string? From { get; set; }
        public string? To { get; set; }
        public List<string>? Except { get; set; }
        public List<ConditionDto>? When { get; set; }
        public float? ExitTime { get; set; }
        public float Duration { get; set; }
        public bool CanTransitionToSelf { get; set; }
    }

    private sealed class ConditionDto
    {
        public string Param { get; set; } = "";
        public string? Op { get; set; }
        public float Value { get; set; }
    }

    private sealed class ClipDto
    {
        public float Length { get; set; }
        public bool Loop { get; set; }
        public bool Additive { get; set; }
        public bool Smooth { get; set; }
        public List<CurveDto>? Curves { get; set; }
        public List<EventDto>? Events { get; set; }
    }

    private sealed class CurveDto
    {
        public string? Path { get; set; }
        public bool? Smooth { get; set; }
        public float[][]? Position { get; set; }
        public float[][]? Rotation { get; set; }
        public float[][]? Scale { get; set; }
    }

    private sealed class EventDto
    {
        public float Time { get; set; }
        public string Function { get; set; } = "";
        public JsonElement? Arg { get; set; }
    }
}
