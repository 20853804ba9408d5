namespace ShootingRange.Platform.Content;

/// <summary>A content file could not be used; lists every problem found in it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Format(problems)) => Problems = problems;

    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Format(IReadOnlyList<ContentProblem> problems) =>
        problems.Count == 1
            ? problems[0].ToString()
            : $"{problems.Count} problems in content:{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", problems);
}
