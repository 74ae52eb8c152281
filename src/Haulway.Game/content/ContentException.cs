namespace Haulway.Game.Content;

/// <summary>
/// A content file that is missing or malformed. The message names the file as the game shows it
/// (for example "content/levels/level03.json"), the field path inside it when there is one
/// ("coins[4].position") and the problem ("expected 3 numbers").
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? field, string problem, Exception? inner = null)
        : base(Compose(file, field, problem), inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file, relative to the folder that holds the content folder.</summary>
    public string File { get; }

    /// <summary>The field path inside the file, or null when the problem is the file as a whole.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the file and field.</summary>
    public string Problem { get; }

    /// <summary>
    /// <paramref name="error"/> as a problem of <paramref name="file"/>: a content exception as it is, any other
    /// failure of reading the file (a fault the checks did not foresee) wrapped with its type and message. Null
    /// for failures no content can cause (out of memory, a stack overflow), which must not be passed over.
    /// </summary>
    public static ContentException? From(Exception error, string file) => error switch
    {
        ContentException content => content,
        OutOfMemoryException or InsufficientExecutionStackException or ThreadInterruptedException => null,
        _ => new ContentException(file, null, $"cannot be loaded ({error.GetType().Name}: {error.Message})", error),
    };

    static string Compose(string file, string? field, string problem) =>
        string.IsNullOrEmpty(field) ? $"{file}: {problem}" : $"{file}: {field}: {problem}";
}
