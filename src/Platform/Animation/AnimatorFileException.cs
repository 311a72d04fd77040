namespace Railshot.Platform.Animation;

/// <summary>
/// A controller file that cannot be used: the file (as content names it), the element, the key and what
/// is wrong, printed like every other content problem as <c>file: element: key: problem</c>.
/// </summary>
public sealed class AnimatorFileException : Exception
{
    internal AnimatorFileException(string file, string where, string field, string problem, Exception? inner = null)
        : base($"{file}: {(where.Length == 0 ? "-" : where)}: {(field.Length == 0 ? "-" : field)}: {problem}", inner)
    {
        File = file;
        Where = where;
        Field = field;
        Problem = problem;
    }

    internal string File { get; }

    internal string Where { get; }

    internal string Field { get; }

    internal string Problem { get; }

    /// <summary>The controller fault behind an exception, however deep the loader wrapped it.</summary>
    internal static AnimatorFileException? Within(Exception? ex)
    {
        for (; ex is not null; ex = ex.InnerException)
            if (ex is AnimatorFileException found) return found;
        return null;
    }
}
