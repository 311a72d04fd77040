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

/// <summary>Loading failed; <see cref="Problems"/> lists everything found, not only the first.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Describe(IReadOnlyList<ContentProblem> problems) => problems.Count switch
    {
        0 => "content could not be loaded",
        1 => problems[0].ToString(),
        _ => $"{problems.Count} problems: " + string.Join(" | ", problems),
    };
}
