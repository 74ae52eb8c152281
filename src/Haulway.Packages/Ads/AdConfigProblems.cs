using Haulway.Engine.Json;

namespace Haulway.Packages.Ads;

/// <summary>
/// The messages of the ads' JSON settings files: "ads config 'FILE': field 'PATH' PROBLEM", with
/// "(top level)" for the file's root value and no field for a file that is not JSON.
/// </summary>
public sealed class AdConfigProblems(string what, Func<string, Exception> create) : JsonProblems
{
    public override Exception Create(string file, string? path, string problem, Exception? inner) => path switch
    {
        null => create($"{what} '{file}': {problem}"),
        "" => create($"{what} '{file}': field '(top level)' {problem}"),
        _ => create($"{what} '{file}': field '{path}' {problem}"),
    };

    /// <summary>The text of the file at <paramref name="path"/>; a file that cannot be read is a problem of the file.</summary>
    public string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw Create(path, null, $"cannot be read: {e.Message}", e);
        }
    }

    public override string NotValidJson(long line, long column) => $"not valid JSON at line {line}, byte {column}";
}
