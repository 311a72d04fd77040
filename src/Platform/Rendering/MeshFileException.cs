namespace Railshot.Platform.Rendering;

/// <summary>
/// A mesh file that cannot be used: the file (as content names it), the line and what is wrong, printed
/// like every other content problem as <c>file: line N: problem</c>.
/// </summary>
public sealed class MeshFileException : Exception
{
    internal MeshFileException(string file, int line, string problem)
        : base($"{file}: line {line}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    internal string File { get; }

    internal int Line { get; }

    internal string Problem { get; }

    /// <summary>The mesh fault behind an exception, however deep a loader wrapped it.</summary>
    internal static MeshFileException? Within(Exception? ex)
    {
        for (; ex is not null; ex = ex.InnerException)
            if (ex is MeshFileException found) return found;
        return null;
    }
}
