namespace Curbside.Localization;

/// <summary>Something wrong in a translation file: where, and what was expected there.</summary>
public sealed record TranslationProblem(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}

/// <summary>A translation file that cannot be used at all (missing, unreadable, or a broken header).</summary>
public sealed class TranslationFileException : Exception
{
    public TranslationFileException(TranslationProblem problem) : base(problem.ToString()) => Problem = problem;

    public TranslationFileException() { }

    public TranslationFileException(string message) : base(message) { }

    public TranslationFileException(string message, Exception inner) : base(message, inner) { }

    public TranslationProblem? Problem { get; }
}
