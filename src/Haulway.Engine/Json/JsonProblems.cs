namespace Haulway.Engine.Json;

/// <summary>
/// How the readers of one kind of JSON file report a problem: the exception they throw and the message
/// it carries. The field path is null for a problem of the file as a whole (it cannot be read, or is
/// not JSON), "" for the root value, and a path such as "roads[0].pieces[3].length" otherwise.
/// </summary>
public abstract class JsonProblems
{
    public abstract Exception Create(string file, string? path, string problem, Exception? inner);

    /// <summary>The problem of a file that is not JSON, at a 1-based line and column.</summary>
    public virtual string NotValidJson(long line, long column) => $"not valid JSON at line {line}, column {column}";
}
