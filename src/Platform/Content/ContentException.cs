/*
 * Carries the problems of a failed scene or prefab load, both as a list and joined into the
 * exception's message.
 */
namespace Railshot.Platform.Content;

/// <summary>Loading failed; <see cref="Problems"/> lists everything found, not only the first.</summary>
public sealed class ContentException : Exception
{
    internal ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<ContentProblem> Problems { get; }

    /// <summary>
    /// Static because it runs in the base constructor call. Two problems read "2 problems: A | B".
    /// </summary>
    private static string Describe(IReadOnlyList<ContentProblem> problems) => problems.Count switch
    {
        0 => "content could not be loaded",
        1 => problems[0].ToString(),
        _ => $"{problems.Count} problems: " + string.Join(" | ", problems),
    };
}
