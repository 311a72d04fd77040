/*
 * Turns the JSON written for component members into PlanValue objects, from which each build makes
 * its actual values. BindComponent hands each written value to Bind, which chooses a converter by
 * the member's type and recurses into array items and record fields. A converter that rejects a
 * value reports a problem and returns null, while the loops over members, items and fields carry
 * on, so one pass can report several mistakes. References are checked against the component lists
 * of plan nodes, so those lists must be filled before binding starts.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Railshot.Platform.Content;

internal sealed partial class PlanCompiler
{
    /// <summary>Where a value is written, for its problems: the file's scope, the object and the field.</summary>
    private readonly record struct Site(Scope Scope, PlanNode Node, string Field)
    {
        /// <summary>
        /// Sites are values, so each step returns a longer copy and leaves the parent's unchanged.
        /// Nested steps build names such as "Type.items[2].size".
        /// </summary>
        public Site this[int i] => this with { Field = $"{Field}[{i}]" };

        public Site Dot(string member) => this with { Field = $"{Field}.{member}" };
    }

    /// <summary>
    /// Fills Bound from Written, in the same order, which is the order in which the build later
    /// sets the members.
    /// </summary>
    private void BindComponent(PlanComponent comp)
    {
        var bound = new List<(Member, PlanValue)>(comp.Written.Count);
        foreach (var (member, json, scope) in comp.Written)
        {
            // The scope comes from the written value, not from the owner node. An override written
            // in a scene therefore resolves its ids in that scene, while the prefab's own values
            // resolve in the prefab's expansion.
            var v = Bind(member.Type, json, new Site(scope, comp.Owner, $"{comp.Type.Name}.{member.Name}"));
            if (v is not null) bound.Add((member, v));
        }
        comp.Bound = bound.ToArray();
    }

    /// <summary>
    /// Returns null, typed as PlanValue, so that a converter can report and give up in one return
    /// statement.
    /// </summary>
    private PlanValue? Fail(Site s, string message)
    {
        Problem(s.Scope, s.Scope.PathOf(s.Node), s.Field, message);
        return null;
    }

    private PlanValue? Expected(Site s, string what, JsonElement got) => Fail(s, $"expected {what}, got {JsonText.Kind(got)}");

    /// <summary>A value for a member of <paramref name="type"/>, or null after reporting why not.</summary>
    private PlanValue? Bind(Type type, JsonElement v, Site s)
    {
        // A null result from Bind means failure, so a legitimate JSON null has to be wrapped in a
        // ConstValue. The other converters that accept null do the same.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
            return v.ValueKind == JsonValueKind.Null ? new ConstValue(null) : Bind(nullable, v, s);

        if (type == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstValue(v.GetBoolean()) : Expected(s, "true or false", v);
        if (type == typeof(string))
            return v.ValueKind switch
            {
                JsonValueKind.String => new ConstValue(v.GetString()),
                JsonValueKind.Null => new ConstValue(null),
                _ => Expected(s, "a string", v),
            };
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) return Expected(s, "a number", v);
            // A value such as 1e39 parses as a double but would turn into infinity in a float
            // member, so it gets its own message.
            if (type == typeof(float) && float.IsInfinity((float)d)) return Fail(s, $"{v.GetRawText()} is too large for a 32-bit float");
            // The object cast makes both conditionals yield object, so a float is boxed as a float
            // and not widened first. The boxed type must match the member, because it is set by
            // reflection.
            return new ConstValue(type == typeof(float) ? (float)d : type == typeof(double) ? d : (object)v.GetDecimal());
        }
        // Bool, float and double have already returned above, so the primitives that reach Integer
        // are the whole-number types.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr))
            return Integer(type, v, s);
        if (type.IsEnum) return EnumValue(type, v, s);
        if (type == typeof(Vector2)) return Floats(v, 2, s, "[x, y]", f => new Vector2(f[0], f[1]));
        if (type == typeof(Vector3)) return Floats(v, 3, s, "[x, y, z]", f => new Vector3(f[0], f[1], f[2]));
        if (type == typeof(Vector4)) return Floats(v, 4, s, "[x, y, z, w]", f => new Vector4(f[0], f[1], f[2], f[3]));
        if (type == typeof(Quaternion))
        {
            // The number of items decides the meaning: three are Euler angles, four are the raw x,
            // y, z, w components, which are normalized here.
            if (JsonNumbers.TryFloats(v, 3, out var e)) return new ConstValue(Rotations.Euler(e[0], e[1], e[2]));
            if (JsonNumbers.TryFloats(v, 4, out var q)) return new ConstValue(Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3])));
            return Expected(s, "Euler angles in degrees [x, y, z]", v);
        }
        if (type == typeof(Color)) return ColorValue(v, s);
        if (type == typeof(SceneEvent)) return EventCalls(v, s);
        if (type.IsArray && type.GetArrayRank() == 1) return Collection(type, type.GetElementType()!, v, s);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Collection(type, type.GetGenericArguments()[0], v, s);
        // The order of these tests matters. Components are taken as scene references before any
        // asset resolver is asked, and an interface counts as a reference only when no resolver
        // handles it. Record comes last, for types marked [Serializable].
        if (IsSceneObject(type)) return Reference(type, v, s);
        if (!type.IsValueType && Assets.Of(_library.Engine).Handles(type)) return Asset(type, v, s);
        if (type.IsInterface) return Reference(type, v, s);
        if (type.IsDefined(typeof(SerializableAttribute), false) && type != typeof(object)) return Record(type, v, s);
        return Fail(s, $"a field of type {TypeName(type)} cannot be set from scene data (no asset resolver handles it and it is not a [Serializable] record)");
    }

    private PlanValue? Integer(Type type, JsonElement v, Site s)
    {
        // Decimal holds the full range of long and ulong exactly, which double does not. The test
        // looks at the value and not its spelling, so 3.0 is accepted as 3 and 2.5 is refused.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDecimal(out decimal d) || d != decimal.Truncate(d))
            return Expected(s, "a whole number", v);
        try
        {
            // The conversion checks the range of the target type: 300 for a byte, or -1 for a
            // uint, throws OverflowException, which is reported as not fitting.
            return new ConstValue(Convert.ChangeType(d, type, CultureInfo.InvariantCulture));
        }
        catch (OverflowException)
        {
            return Fail(s, $"{v.GetRawText()} does not fit in {TypeName(type)}");
        }
    }

    private PlanValue? EnumValue(Type type, JsonElement v, Site s)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (!v.TryGetInt64(out long n)) return Expected(s, $"a {type.Name} name or number", v);
            // A number is converted as it stands, without being matched to a declared name, so a
            // combined flags value can be written this way.
            return new ConstValue(Enum.ToObject(type, n));
        }
        if (v.ValueKind != JsonValueKind.String) return Expected(s, $"a {type.Name} name or number", v);
        var text = v.GetString()!;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Enum.TryParse alone would also accept digits in a string and comma lists for any enum.
        // Requiring each part to be a declared name rules out "3", and "A, B" passes only for a
        // [Flags] type. Case must match.
        bool named = text.Split(',').All(part => Enum.GetNames(type).Contains(part.Trim(), StringComparer.Ordinal));
        if ((named && (flags || !text.Contains(','))) && Enum.TryParse(type, text, ignoreCase: false, out var value))
            return new ConstValue(value);
        return Fail(s, $"{type.Name} has no value '{text}'{NearNames.Hint(text, Enum.GetNames(type))}");
    }

    /// <summary>
    /// The make function runs once, while binding, and its result is stored as a constant for later
    /// builds.
    /// </summary>
    private PlanValue? Floats<T>(JsonElement v, int n, Site s, string shape, Func<float[], T> make)
        => JsonNumbers.TryFloats(v, n, out var f) ? new ConstValue(make(f)) : Expected(s, shape, v);

    private PlanValue? ColorValue(JsonElement v, Site s)
    {
        // The leading '#' is required here in addition to a successful parse, so a string without
        // it is reported even if the parser accepts it.
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString()!, out var c) && v.GetString()!.StartsWith('#')
                ? new ConstValue(c)
                : Fail(s, $"'{v.GetString()}' is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1");
        if (JsonNumbers.TryFloats(v, 3, out var rgb)) return new ConstValue(new Color(rgb[0], rgb[1], rgb[2]));
        if (JsonNumbers.TryFloats(v, 4, out var rgba)) return new ConstValue(new Color(rgba[0], rgba[1], rgba[2], rgba[3]));
        return Expected(s, "a colour \"#RRGGBB\" or [r, g, b, a]", v);
    }

    private PlanValue? Collection(Type type, Type element, JsonElement v, Site s)
    {
        if (v.ValueKind == JsonValueKind.Null) return new ConstValue(null);
        if (v.ValueKind != JsonValueKind.Array) return Expected(s, "an array", v);
        // A slot stays null only when its item failed, and then the array is dropped below, so the
        // code after the check can rely on full slots.
        var items = new PlanValue[v.GetArrayLength()];
        bool ok = true;
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var item = Bind(element, e, s[i]);
            // The loop goes on after a bad item so that each one is reported under its own index.
            if (item is null) ok = false;
            else items[i] = item;
            i++;
        }
        if (!ok) return null;
        // When all items are constants, the collection is built once and each build copies it,
        // which is cheaper than making it item by item. An empty array takes this path too and
        // gives an empty collection.
        if (items.All(x => x is ConstValue))
        {
            var a = Array.CreateInstance(element, items.Length);
            for (int k = 0; k < items.Length; k++) a.SetValue(((ConstValue)items[k]).Value, k);
            // The variable has the static type Array, so it is passed as one constructor argument,
            // the sequence to copy, and not spread over the params list.
            return new ConstCollectionValue(type.IsArray ? a : Activator.CreateInstance(type, a)!);
        }
        // Items such as references or records must be made anew for each build, since they depend
        // on that build's objects or must not be shared.
        return type.IsArray ? new ArrayValue(element, items) : new ListValue(type, items);
    }

    private PlanValue? Record(Type type, JsonElement v, Site s)
    {
        // A null is accepted for a class. For a struct it falls through to the next test and is
        // reported there.
        if (v.ValueKind == JsonValueKind.Null && !type.IsValueType) return new ConstValue(null);
        if (v.ValueKind != JsonValueKind.Object) return Expected(s, $"an object with the fields of {type.Name}", v);
        // Private constructors count as well, matching how RecordValue creates the instance. A
        // struct can be created without declaring one, so it skips the check.
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            return Fail(s, $"{type.Name} has no parameterless constructor, so scene data cannot create it");
        // Fields that the JSON leaves out are not touched, so they keep what the constructor gave
        // them. If a key occurs twice, both values are bound and the later one wins when the
        // record is made.
        var members = Member.Of(type);
        var fields = new List<(Member, PlanValue)>();
        bool ok = true;
        foreach (var p in v.EnumerateObject())
        {
            if (!members.TryGetValue(p.Name, out var m))
            {
                Fail(s.Dot(p.Name), $"{type.Name} has no field '{p.Name}'{NearNames.Hint(p.Name, members.Keys)}");
                ok = false;
                continue;
            }
            var fv = Bind(m.Type, p.Value, s.Dot(p.Name));
            if (fv is null) ok = false;
            else fields.Add((m, fv));
        }
        return ok ? new RecordValue(type, fields.ToArray()) : null;
    }

    // ---- references --------------------------------------------------------------------------

    /// <summary>Objects, transforms and components are references to scene objects; other engine objects are assets.</summary>
    private static bool IsSceneObject(Type type)
        => type == typeof(GameObject) || type == typeof(EngineObject) || typeof(Component).IsAssignableFrom(type);

    /// <summary>What a reference of this type picks on the object: null for the object itself, else a component type.</summary>
    private static Type? Pick(Type type) => type == typeof(GameObject) || type == typeof(EngineObject) ? null : type;

    /// <summary>
    /// Accepts a plain string, { "ref": ... } or { "prefab": ... }. The first two mean an object of
    /// the same build, the last a template. An object with another key, or an empty target, leaves
    /// nothing to resolve and gets the message listing the accepted forms.
    /// </summary>
    private PlanValue? Reference(Type type, JsonElement v, Site s)
    {
        if (v.ValueKind == JsonValueKind.Null) return new ConstValue(null);
        string? target = null;
        if (v.ValueKind == JsonValueKind.String) target = v.GetString();
        else if (v.ValueKind == JsonValueKind.Object && Single(v, out var key, out var inner) && inner.ValueKind == JsonValueKind.String)
        {
            if (key == "prefab") return TemplateRef(type, inner.GetString()!, s);
            if (key == "ref") target = inner.GetString();
        }
        if (string.IsNullOrEmpty(target))
            return Expected(s, $"a reference {{ \"ref\": \"id\" }}, {{ \"ref\": \"id/child\" }} or a template {{ \"prefab\": \"name\" }}", v);
        var node = Resolve(s.Scope, target, out var error);
        if (node is null) return Fail(s, $"dangling reference: {error}");
        // The component is checked now, against the plan, because at build time the lookup has no
        // way to report a problem. The value keeps the node, and the build finds the real object
        // by its index.
        if (!node.Has(type)) return Fail(s, $"'{target}' has no {type.Name} (it has {node.ComponentList})");
        return new NodeRefValue(node, Pick(type));
    }

    private PlanValue? TemplateRef(Type type, string prefab, Site s)
    {
        var template = _library.TemplatePlanFor(prefab, _problems, out var error);
        // With an empty error nothing is added here. The library call receives the problem list
        // itself, and null still marks this value as failed.
        if (template is null) return error.Length == 0 ? null : Fail(s, error);
        // Plan is null while a template is being compiled, which happens when a prefab refers to
        // itself, so the root check has to tolerate that.
        var root = template.Plan?.Roots[0];
        // A template that names itself is still being compiled; its root is checked when it finishes.
        if (root is not null && type != typeof(GameObject) && type != typeof(EngineObject) && !root.Has(type))
            return Fail(s, $"prefab '{prefab}' has no {type.Name} on its root (it has {root.ComponentList})");
        return new TemplateValue(template, Pick(type));
    }

    private PlanValue? Asset(Type type, JsonElement v, Site s)
    {
        if (v.ValueKind == JsonValueKind.Null) return new ConstValue(null);
        // In the object form the key is ignored: any object with a single string property supplies
        // the name.
        string? name = v.ValueKind == JsonValueKind.String ? v.GetString()
            : v.ValueKind == JsonValueKind.Object && Single(v, out _, out var inner) && inner.ValueKind == JsonValueKind.String ? inner.GetString()
            : null;
        if (name is null) return Expected(s, $"the name of a {type.Name}", v);
        var assets = Assets.Of(_library.Engine);
        // The asset is looked up while binding and stored as a constant, so builds of this plan
        // share one instance. Its resolver must be registered with the engine before this point.
        if (assets.TryGet(type, name, out var asset)) return new ConstValue(asset);
        return Fail(s, $"unknown {type.Name} '{name}'{NearNames.Hint(name, assets.NamesOf(type))}");
    }

    /// <summary>
    /// True for an object with exactly one property. An empty object gives false, and so does a
    /// second property, so the out values count only when the result is true.
    /// </summary>
    private static bool Single(JsonElement obj, out string key, out JsonElement value)
    {
        key = "";
        value = default;
        int n = 0;
        foreach (var p in obj.EnumerateObject())
        {
            if (n++ > 0) return false;
            key = p.Name;
            value = p.Value;
        }
        return n == 1;
    }

    // ---- scene events ------------------------------------------------------------------------

    private PlanValue? EventCalls(JsonElement v, Site s)
    {
        if (v.ValueKind == JsonValueKind.Null) return new ConstValue(null);
        if (v.ValueKind != JsonValueKind.Array)
            return Expected(s, "an array of calls [ { \"target\": \"id\", \"method\": \"Name\" } ]", v);
        var calls = new List<(PlanNode, Type?, string, object?)>();
        bool ok = true;
        int i = 0;
        foreach (var c in v.EnumerateArray())
        {
            // The index advances for failed calls too, so a problem names the call's position in
            // the file.
            var call = EventCall(c, s[i++]);
            if (call is null) ok = false;
            else calls.Add(call.Value);
        }
        return ok ? new EventValue(calls.ToArray()) : null;
    }

    /// <summary>
    /// Returns null after reporting the first problem found in the call, unlike records, which
    /// check their remaining fields.
    /// </summary>
    private (PlanNode, Type?, string, object?)? EventCall(JsonElement c, Site s)
    {
        string? target = null, method = null, component = null;
        object? argument = null;
        if (c.ValueKind != JsonValueKind.Object)
        {
            Expected(s, "a call { \"target\": \"id\", \"method\": \"Name\" }", c);
            return null;
        }
        foreach (var p in c.EnumerateObject())
        {
            // The kind checks are part of the cases, so a known key with the wrong kind of value,
            // such as "target": 5, lands in the default branch along with unknown keys.
            switch (p.Name)
            {
                case "target" when p.Value.ValueKind == JsonValueKind.String: target = p.Value.GetString(); break;
                case "method" when p.Value.ValueKind == JsonValueKind.String: method = p.Value.GetString(); break;
                case "component" when p.Value.ValueKind == JsonValueKind.String: component = p.Value.GetString(); break;
                case "argument" when p.Value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array):
                    // A number that fits an int becomes one, and others become floats: 3 gives an
                    // int, 3.5 a float. A JSON null gives null, which is treated below just like a
                    // missing argument.
                    argument = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString(),
                        JsonValueKind.True or JsonValueKind.False => p.Value.GetBoolean(),
                        JsonValueKind.Number when p.Value.TryGetInt32(out int n) => n,
                        JsonValueKind.Number => (float)p.Value.GetDouble(),
                        _ => null,
                    };
                    break;
                default:
                    Fail(s.Dot(p.Name), "a call takes \"target\", \"method\" and optionally \"component\" (strings) and \"argument\" (a number, string or bool)");
                    return null;
            }
        }
        if (target is null || method is null)
        {
            Fail(s, "a call needs a \"target\" (an object id or path) and a \"method\" name");
            return null;
        }
        var node = Resolve(s.Scope, target, out var error);
        if (node is null)
        {
            Fail(s.Dot("target"), $"dangling reference: {error}");
            return null;
        }
        // Null means that no component was named: the event then targets the object itself, and
        // the method may be on any of its components.
        Type? pick = null;
        if (component is not null)
        {
            if (!_library.Types.TryResolve(component, out var ct, out var typeError))
            {
                Fail(s.Dot("component"), typeError);
                return null;
            }
            if (!node.Has(ct))
            {
                Fail(s.Dot("component"), $"'{target}' has no {ct.Name} (it has {node.ComponentList})");
                return null;
            }
            pick = ct;
        }
        var candidates = pick is not null ? new[] { pick } : node.Components.Select(x => x.Type).ToArray();
        // The method is checked here because the event stores just its name, so a misspelt one
        // would otherwise go unnoticed until the call.
        if (!candidates.Any(t => HasMethod(t, method, argument is not null)))
        {
            // Suggestions come from public methods that the candidate types declare themselves,
            // which keeps inherited ones out of the hint although HasMethod accepts them.
            var known = candidates.SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)).Select(m => m.Name);
            Fail(s.Dot("method"), $"no component of '{target}' has a method {method}({(argument is null ? "" : "one argument")}){NearNames.Hint(method, known)}");
            return null;
        }
        return (node, pick, method, argument);
    }

    /// <summary>The same search the engine makes when it calls the method by name.</summary>
    private static bool HasMethod(Type type, string name, bool withArgument)
    {
        // Non-public methods count, and a method without parameters matches even when an argument
        // is given. For one parameter just the count is compared, not whether the argument's type
        // suits it.
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            int n = m.GetParameters().Length;
            if (n == 0 || withArgument && n == 1) return true;
        }
        return false;
    }

    /// <summary>
    /// Cuts the arity suffix from a generic name and writes the arguments out recursively, so a
    /// dictionary of string to int reads as Dictionary&lt;String, Int32&gt;.
    /// </summary>
    private static string TypeName(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>"
        : t.Name;
}
