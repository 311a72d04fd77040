namespace Railshot.Platform.Content;

/// <summary>
/// One thing wrong with the content: the file, the object path inside it, the field (component
/// type and member, or a key) and what is wrong. Printed as <c>file: path: field: message</c>.
/// </summary>
public sealed record ContentProblem(string File, string Path, string Field, string Message)
{
    public override string ToString()
        => $"{File}: {(Path.Length == 0 ? "-" : Path)}: {(Field.Length == 0 ? "-" : Field)}: {Message}";
}
