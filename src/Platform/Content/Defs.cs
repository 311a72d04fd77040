using System.Text.Json;

namespace Railshot.Platform.Content;

/// <summary>A parsed scene or prefab file: its objects as written, before prefabs are expanded or values bound.</summary>
internal sealed class FileDef
{
    public required string RelativePath { get; init; }
    public required string Label { get; init; }
    public bool IsPrefab { get; init; }
    public string? SceneName { get; set; }
    public List<ObjectDef> Objects { get; } = new();
    public List<ContentProblem> Problems { get; } = new();
}

/// <summary>One object as written: plain, or a prefab instance with overrides.</summary>
internal sealed class ObjectDef
{
    public string Where = "";
    public string? Id;
    public string? Name;
    public string? Tag;
    public bool? Active;
    public int? Layer;
    public Vector3? Position;
    public Vector3? Rotation;
    public Vector3? Scale;
    public string? Parent;
    public string? Prefab;
    public readonly List<ComponentDef> Components = new();
    public readonly List<ObjectDef> Children = new();
    /// <summary>Field overrides of an instance, keyed "Type" or "child/path/Type".</summary>
    public readonly List<(string Key, JsonElement Fields)> Set = new();
    /// <summary>Object overrides of an instance (name, tag, active flag, transform), keyed by child path.</summary>
    public readonly List<(string Path, ObjectDef Props)> Overrides = new();
}

/// <summary>A component as written: its type name and its field values in file order.</summary>
internal sealed class ComponentDef
{
    public required string TypeName { get; init; }
    public List<(string Name, JsonElement Value)> Fields { get; } = new();
}
