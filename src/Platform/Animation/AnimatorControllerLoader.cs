/*
 * Turns controller JSON into an AnimatorController, or throws an AnimatorFileException at the
 * first check that fails. FromFile reads the text and passes it to FromJson, which deserializes it
 * into the private DTO classes and hands those to Build. Build and BuildClip check the data and
 * replace names by indexes or references, so the finished objects need no more lookups by name to
 * follow a transition. The label for errors travels down through the calls as an argument.
 */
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
public static partial class AnimatorControllerLoader
{
    // The reader is generated at build time: every controller is read at start-up, and the reflection-built
    // reader took about a third of the launch to make itself.
    [JsonSourceGenerationOptions(
        PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(ControllerDto))]
    private sealed partial class ControllerJson : JsonSerializerContext;

    /// <summary>Reads a controller file; <paramref name="label"/> is how errors name it (the path as given when null).</summary>
    internal static AnimatorController FromFile(string path, string? name = null, string? label = null)
    {
        string text;
        label ??= path;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // I/O and access failures concern the whole file, so element and key stay empty; the
            // cause is kept as the inner exception.
            throw new AnimatorFileException(label, "", "", $"cannot be read: {ex.Message}", ex);
        }
        return FromJson(text, name ?? Path.GetFileNameWithoutExtension(path), label);
    }

    /// <summary>
    /// Parses text already in memory; source only labels errors and is not opened. A key that no
    /// DTO declares raises a JsonException, because the reader options disallow unmapped members,
    /// and so ends up in JsonFault.
    /// </summary>
    public static AnimatorController FromJson(string json, string name, string source = "animator")
    {
        ControllerDto dto;
        try
        {
            // The JSON literal null deserializes to a null reference without a fault, so it gets
            // its own error; that is not a JsonException and passes the catch below.
            dto = JsonSerializer.Deserialize(json, ControllerJson.Default.ControllerDto) ?? throw new AnimatorFileException(source, "", "", "the file holds null, not a controller");
        }
        catch (JsonException ex)
        {
            throw JsonFault(source, ex);
        }
        return Build(dto, name, source);
    }

    /// <summary>
    /// Parameters and clips come first because layers refer to both: a state takes its clip by name
    /// and a condition stores its parameter's index. Missing lists count as empty, but the layers
    /// and the states of a layer must hold something.
    /// </summary>
    private static AnimatorController Build(ControllerDto dto, string name, string src)
    {
        var parameters = new List<AnimatorParameter>();
        foreach (var p in dto.Parameters ?? new())
        {
            var pw = $"parameter '{p.Name}'";
            if (string.IsNullOrEmpty(p.Name)) throw Bad(src, $"parameter {parameters.Count + 1}", "name", "is missing");
            // The controller maps a name to one index, a later duplicate overwriting the earlier,
            // so a repeat would leave a parameter that no name reaches. Case counts: "State" and
            // "state" are two parameters.
            if (parameters.Any(x => x.Name == p.Name)) throw Bad(src, pw, "name", "is declared twice");
            var type = (p.Type ?? "").ToLowerInvariant() switch
            {
                "int" or "integer" => AnimatorParameterType.Int,
                "float" => AnimatorParameterType.Float,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw Bad(src, pw, "type", $"'{p.Type}' is not int, float, bool or trigger"),
            };
            // Defaults are held as a float whatever the type: true becomes 1, false or no default
            // becomes 0.
            float def = 0f;
            if (p.Default is { } d)
            {
                def = d.ValueKind switch
                {
                    JsonValueKind.True => 1f,
                    JsonValueKind.False => 0f,
                    JsonValueKind.Number => d.GetSingle(),
                    _ => throw Bad(src, pw, "default", "must be a number or true/false"),
                };
            }
            parameters.Add(new AnimatorParameter(p.Name, type, def));
        }

        var clips = new Dictionary<string, AnimationClip>();
        foreach (var (clipName, c) in dto.Clips ?? new())
            clips[clipName] = BuildClip(clipName, c, src);

        var layerDtos = dto.Layers ?? new();
        if (layerDtos.Count == 0) throw Bad(src, "", "layers", "a controller needs at least one layer");
        var layers = new List<AnimatorLayer>();
        foreach (var l in layerDtos)
        {
            // A blank name becomes "Base" before it enters the "Layer.State" paths and the
            // uniqueness check at the end, so two unnamed layers collide there.
            var layerName = string.IsNullOrEmpty(l.Name) ? "Base" : l.Name;
            var where = $"layer '{layerName}'";
            var stateDtos = l.States ?? new();
            if (stateDtos.Count == 0) throw Bad(src, where, "states", "a layer needs at least one state");
            var states = new List<AnimatorState>();
            foreach (var s in stateDtos)
            {
                if (string.IsNullOrEmpty(s.Name)) throw Bad(src, $"{where}, state {states.Count + 1}", "name", "is missing");
                if (states.Any(x => x.Name == s.Name)) throw Bad(src, $"{where}, state '{s.Name}'", "name", "is declared twice");
                AnimationClip? clip = null;
                // A state without a clip name keeps a null clip; a name that is given must match
                // exactly, case included.
                if (!string.IsNullOrEmpty(s.Clip) && !clips.TryGetValue(s.Clip, out clip))
                    throw Bad(src, $"{where}, state '{s.Name}'", "clip", $"unknown clip '{s.Clip}' (clips: {string.Join(", ", clips.Keys)})");
                states.Add(new AnimatorState(s.Name, layerName + "." + s.Name, clip, s.Speed ?? 1f));
            }
            // Without a defaultState the first state in the file is the default.
            int defaultState = 0;
            if (!string.IsNullOrEmpty(l.DefaultState))
            {
                defaultState = states.FindIndex(x => x.Name == l.DefaultState);
                if (defaultState < 0) throw Bad(src, where, "defaultState", $"'{l.DefaultState}' is not one of its states ({string.Join(", ", states.Select(x => x.Name))})");
            }
            var layer = new AnimatorLayer(layerName, l.Weight ?? 1f, states.ToArray(), defaultState);

            var any = new List<AnimatorTransition>();
            // One list per state, at the state's own index, so own[from] collects what leaves that
            // state in file order.
            var own = states.Select(_ => new List<AnimatorTransition>()).ToArray();
            int index = 0;
            foreach (var t in l.Transitions ?? new())
            {
                index++;
                var tw = $"{where}, transition {index} ({t.From} -> {t.To})";
                // Searches this layer's states only, so a transition cannot lead into another
                // layer.
                int StateIndex(string? n, string field)
                {
                    int k = states.FindIndex(x => x.Name == n);
                    if (k < 0) throw Bad(src, tw, field, $"unknown state '{n}'");
                    return k;
                }
                bool fromAny = t.From == "*";
                int from = fromAny ? -1 : StateIndex(t.From, "from");
                int to = StateIndex(t.To, "to");
                var except = (t.Except ?? new()).Select(n => StateIndex(n, "except")).ToArray();
                if (except.Length > 0 && !fromAny) throw Bad(src, tw, "except", "only applies to transitions from \"*\"");
                var conditions = new List<AnimatorCondition>();
                foreach (var c in t.When ?? new())
                {
                    int pi = parameters.FindIndex(x => x.Name == c.Param);
                    if (pi < 0) throw Bad(src, tw, "when.param", $"unknown parameter '{c.Param}'");
                    // A missing op means If, and case is ignored. A number parameter therefore
                    // needs its op written out, as If is refused for it below.
                    if (!Enum.TryParse<ConditionMode>(c.Op ?? "If", true, out var mode))
                        throw Bad(src, tw, "when.op", $"unknown condition '{c.Op}' (If, IfNot, Equals, NotEqual, Greater, Less)");
                    var ptype = parameters[pi].Type;
                    bool flag = ptype is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
                    // If and IfNot go with bools and triggers, the comparisons with numbers.
                    // Greater on a bool gives true != false and is refused; Equals on an int gives
                    // false != false and passes.
                    if (flag != (mode is ConditionMode.If or ConditionMode.IfNot))
                        throw Bad(src, tw, "when.op", $"condition '{mode}' does not apply to {ptype.ToString().ToLowerInvariant()} parameter '{c.Param}'");
                    // The "or" joins the two patterns, not the halves of the &&, so NotEqual on an
                    // int still passes.
                    if (ptype == AnimatorParameterType.Float && mode is ConditionMode.Equals or ConditionMode.NotEqual)
                        throw Bad(src, tw, "when.op", $"float parameter '{c.Param}' can only be compared with Greater or Less");
                    conditions.Add(new AnimatorCondition(pi, mode, c.Value));
                }
                // A transition must wait for something. An exitTime of 0 counts as given, because
                // the test is for null, not for zero.
                if (conditions.Count == 0 && t.ExitTime is null)
                    throw Bad(src, tw, "when", "needs a condition or an exit time");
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
            // A transition may lead to a state listed later in the file, so the states are built
            // first and get their transitions only now, own[i] belonging to states[i].
            for (int i = 0; i < states.Count; i++) states[i].Transitions = own[i].ToArray();
            layers.Add(layer);
        }
        if (layers.Select(x => x.Name).Distinct().Count() != layers.Count) throw Bad(src, "", "layers", "two layers share a name");
        // The constructor numbers the curve bindings and fills each layer's Touches from its
        // states' clips, so the layers must be complete by here.
        return new AnimatorController(name, parameters.ToArray(), layers.ToArray(), clips);
    }

    /// <summary>
    /// Curves come first, then the length, then the events, because the length may be taken from
    /// the last key and event times are checked against it. A clip without curves is accepted when
    /// it gives a length.
    /// </summary>
    private static AnimationClip BuildClip(string name, ClipDto c, string src)
    {
        var where = $"clip '{name}'";
        var curves = new List<ClipCurve>();
        float lastKey = 0f;
        int n = 0;
        foreach (var cd in c.Curves ?? new())
        {
            // Counts entries of the file for error text; curves.Count would not do, since one
            // entry can add up to three curves.
            n++;
            var path = cd.Path ?? "";
            // A curve's own setting wins, even when false; only a missing one takes the clip's.
            bool smooth = cd.Smooth ?? c.Smooth;
            int before = curves.Count;
            // Turns one property's keys into a ClipCurve. Null means the property was not given
            // and adds nothing, while an empty list is refused, as Evaluate reads the first key.
            void Add(float[][]? keys, ClipProperty prop)
            {
                if (keys is null) return;
                var cw = $"{where}, curve {n} ('{path}' {prop.ToString().ToLowerInvariant()})";
                var field = prop.ToString().ToLowerInvariant();
                if (keys.Length == 0) throw Bad(src, cw, field, "has no keys");
                // Looks through the whole clip: two entries for "Spine" may share out position and
                // rotation, but may not both give rotation.
                if (curves.Any(x => x.Path == path && x.Property == prop)) throw Bad(src, cw, field, "is animated twice");
                var times = new float[keys.Length];
                var values = new Vector3[keys.Length];
                for (int k = 0; k < keys.Length; k++)
                {
                    var key = keys[k];
                    if (key is null || key.Length != 4) throw Bad(src, $"{cw}, key {k + 1}", field, "expected [time, x, y, z]");
                    times[k] = key[0];
                    values[k] = new Vector3(key[1], key[2], key[3]);
                    // Evaluate walks the times in ascending order. Equal times are allowed and
                    // make a jump: with keys at 0, 0.5, 0.5 and 1, t = 0.5 already starts from the
                    // third key.
                    if (k > 0 && times[k] < times[k - 1]) throw Bad(src, $"{cw}, key {k + 1}", field, "times must not go backwards");
                }
                lastKey = MathF.Max(lastKey, times[^1]);
                curves.Add(new ClipCurve(path, prop, times, values, smooth));
            }
            Add(cd.Position, ClipProperty.Position);
            Add(cd.Rotation, ClipProperty.Rotation);
            Add(cd.Scale, ClipProperty.Scale);
            if (curves.Count == before) throw Bad(src, $"{where}, curve {n} ('{path}')", "position", "the curve has no position, rotation or scale keys");
        }
        // A positive length in the file wins, even if keys lie beyond it; otherwise the latest key
        // time counts. Curves ending at 0.8 and 1.2 give 1.2, while a lone key at 0 gives 0 and is
        // refused, so a still pose needs a written length.
        float length = c.Length > 0f ? c.Length : lastKey;
        if (length <= 0f) throw Bad(src, where, "length", "must be above 0");
        var events = new List<AnimationEvent>();
        foreach (var e in c.Events ?? new())
        {
            if (string.IsNullOrEmpty(e.Function)) throw Bad(src, $"{where}, event {events.Count + 1}", "function", "is missing");
            // Times up to 0.0001 past the end are accepted and pulled back by the Min below: with
            // a length of 1.2, an event at 1.20005 is stored at 1.2.
            if (e.Time < 0f || e.Time > length + 1e-4f) throw Bad(src, $"{where}, event '{e.Function}'", "time", $"{e.Time.ToString(CultureInfo.InvariantCulture)} is outside 0..{length.ToString(CultureInfo.InvariantCulture)}");
            object? arg = e.Arg switch
            {
                null => null,
                { ValueKind: JsonValueKind.Null } => null,
                { ValueKind: JsonValueKind.String } a => a.GetString(),
                { ValueKind: JsonValueKind.True } => true,
                { ValueKind: JsonValueKind.False } => false,
                { ValueKind: JsonValueKind.Number } a => a.TryGetInt32(out int iv) ? iv : a.GetSingle(),
                _ => throw Bad(src, $"{where}, event '{e.Function}'", "arg", "must be a number, text or true/false"),
            };
            events.Add(new AnimationEvent(MathF.Min(e.Time, length), e.Function, arg));
        }
        return new AnimationClip(name, length, c.Loop, c.Additive, curves.ToArray(), events.ToArray());
    }

    private static AnimatorFileException Bad(string src, string where, string field, string problem) => new(src, where, field, problem);

    /// <summary>A JSON fault named by the element it sits in, the key, and the line.</summary>
    private static AnimatorFileException JsonFault(string src, JsonException ex)
    {
        // For $.layers[0].states[1].speed the last dot splits off "speed" as the key, and trimming
        // the leading "$." leaves "layers[0].states[1]" as the element. For $.layers the element
        // is empty.
        var path = ex.Path ?? "";
        var cut = path.LastIndexOf('.');
        var field = cut >= 0 ? path[(cut + 1)..] : "";
        var where = cut > 0 ? path[..cut].TrimStart('$', '.') : "";
        var message = ex.Message;
        // The serializer appends path and position to its message; they are cut off here because
        // the exception names them itself. LineNumber starts at 0, hence the + 1.
        int tail = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (tail > 0) message = message[..tail];
        if (ex.LineNumber is { } line) message = $"line {line + 1}: {message}";
        return new AnimatorFileException(src, where, field, message, ex);
    }

    // ---- file shape ------------------------------------------------------------------------------

    private sealed class ControllerDto
    {
        /// <summary>
        /// Name and Comment are declared so that files may carry them, since unknown keys are
        /// refused; Build takes the controller's name from its argument.
        /// </summary>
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
        /// <summary>
        /// Kept as raw JSON because it may be a number or a boolean; Build decides by its kind.
        /// </summary>
        public JsonElement? Default { get; set; }
    }

    private sealed class LayerDto
    {
        public string? Name { get; set; }
        /// <summary>
        /// Nullable, like a state's speed, so that leaving it out gives 1 while a written 0 stays
        /// 0.
        /// </summary>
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
