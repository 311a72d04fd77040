using System.Collections.Concurrent;
using System.Reflection;

namespace Railshot.Platform.Content;

/// <summary>
/// A settable member of a component or record as scene data names it: the settings fields (public
/// fields and [SceneValue] private ones) and, on components, public settable properties.
/// </summary>
internal sealed class Member
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> Cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private Member(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private Member(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>The members of a type by name, found once per type.</summary>
    public static Dictionary<string, Member> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var f in Cloner.SettingsFields(t)) map.TryAdd(f.Name, new Member(f));
        if (typeof(Component).IsAssignableFrom(t))
        {
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || !p.CanRead) continue;
                var owner = p.DeclaringType;
                // name and tag belong to the object, set by the object's own keys.
                if (owner == typeof(Component) || owner == typeof(EngineObject)) continue;
                map.TryAdd(p.Name, new Member(p));
            }
        }
        return map;
    });
}
