namespace Curbside.Game.Levels;

/// <summary>
/// One fault in a level file. Line and column count from 1; line 0 means the file as a whole (unreadable).
/// Printed the way compilers print, so editors can jump to it.
/// </summary>
public readonly record struct LevelError(string File, int Line, int Column, string Message)
{
    public override string ToString() => $"{File}({Line},{Column}): {Message}";
}

/// <summary>Every fault found in one level file, not just the first, so a designer fixes them in one go.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(IReadOnlyList<LevelError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public LevelFormatException()
        : this([])
    {
    }

    public LevelFormatException(string message)
        : base(message)
    {
        Errors = [];
    }

    public LevelFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
        Errors = [];
    }

    public IReadOnlyList<LevelError> Errors { get; }

    private static string Describe(IReadOnlyList<LevelError> errors)
    {
        if (errors.Count == 0)
            return "The level file is not valid.";
        var text = new System.Text.StringBuilder();
        text.Append(errors.Count == 1 ? "1 fault in " : $"{errors.Count} faults in ").Append(errors[0].File).Append(':');
        foreach (var error in errors)
            text.AppendLine().Append("  ").Append(error.ToString());
        return text.ToString();
    }
}
