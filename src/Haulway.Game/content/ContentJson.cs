using System.Text.Json;
using Haulway.Engine.Json;

namespace Haulway.Game.Content;

/// <summary>
/// Parses content files. A content file's values are <see cref="JsonPathNode"/>s (called ContentNode in
/// this assembly), so that every read that finds the wrong shape can say where, in a
/// <see cref="ContentException"/>: "content/vehicles.json: vehicles[2].tuning.wheelbase: expected a number".
/// </summary>
internal static class ContentJson
{
    static readonly JsonProblems Problems = new ContentProblemsAsExceptions();

    /// <summary>Parses a whole file's text; malformed JSON is reported with its line and column.</summary>
    public static ContentNode Parse(string text, string file, out JsonDocument document) =>
        JsonPathNode.Parse(text, file, Problems, out document);

    sealed class ContentProblemsAsExceptions : JsonProblems
    {
        public override Exception Create(string file, string? path, string problem, Exception? inner) =>
            new ContentException(file, path, problem, inner);
    }
}
