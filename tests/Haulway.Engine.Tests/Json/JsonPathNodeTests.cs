/*
 * Checks that the JSON reader reports a wrong shape together with the path of the field where it
 * was found, and that valid input reads through. Recorded turns a problem into an exception whose
 * message is a plain string, and Problem parses a text, runs one read on its root and returns that
 * message. The case table pairs a JSON text with a read and the exact message expected.
 */
using Haulway.Engine.Json;

namespace Haulway.Engine.Tests.Json;

public sealed class JsonPathNodeTests
{
    /// <summary>Records what the reader reports, as "path|problem" (path "(file)" for the file as a whole).</summary>
    sealed class Recorded : JsonProblems
    {
        /// <summary>
        /// A null path means the problem belongs to the whole file. The root node's own problems
        /// differ from that: they leave the place between the bars blank, as the first case shows.
        /// </summary>
        public override Exception Create(string file, string? path, string problem, Exception? inner) =>
            new InvalidDataException($"{file}|{path ?? "(file)"}|{problem}", inner);
    }

    static string Problem(string json, Action<JsonPathNode> read)
    {
        // Parsing must succeed here, since only the read is expected to throw. The document stays
        // open until the read is done, because the nodes read from it.
        var root = JsonPathNode.Parse(json, "f.json", new Recorded(), out var document);
        using (document)
        {
            return Assert.Throws<InvalidDataException>(() => read(root)).Message;
        }
    }

    /// <summary>
    /// The number 1e39 is valid JSON but exceeds the largest float, about 3.4e38, so it must be
    /// refused instead of becoming infinity.
    /// </summary>
    public static TheoryData<string, Action<JsonPathNode>, string> Cases => new()
    {
        { "[1]", r => r.Field("a"), "f.json||expected an object, got a list" },
        { "{}", r => r.Field("a"), "f.json|a|missing" },
        { "{ \"a\": { \"b\": [1, \"x\"] } }", r => r.Field("a").Field("b").Item(1).Number(), "f.json|a.b[1]|expected a number, got \"x\"" },
        { "{ \"a\": 1, \"c\": 2 }", r => r.AllowOnly("a", "b"), "f.json|c|unknown field (known: a, b)" },
        { "{ \"u\": { \"x.y\": true } }", r => r.Field("u").Properties(quoteNames: true).Single().Value.Int(), "f.json|u.\"x.y\"|expected a whole number, got true" },
        { "{ \"p\": [1, 2] }", r => r.Field("p").Numbers(3), "f.json|p|expected 3 numbers" },
        { "{ \"w\": \"big\" }", r => r.Field("w").Word(("small", 1), ("large", 2)), "f.json|w|expected one of \"small\", \"large\", got \"big\"" },
        { "{ \"t\": \"  \" }", r => r.Field("t").Text(), "f.json|t|must not be empty" },
        { "{ \"n\": 1e39 }", r => r.Field("n").Number(), "f.json|n|number out of range" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wrong_shape_is_reported_at_its_field_path(string json, Action<JsonPathNode> read, string expected)
    {
        Assert.Equal(expected, Problem(json, read));
    }

    [Fact]
    public void Malformed_json_is_a_problem_of_the_file_with_its_line_and_column()
    {
        var e = Assert.Throws<InvalidDataException>(() => JsonPathNode.Parse("{\n  \"a\": ,\n}", "f.json", new Recorded(), out _));
        // Line and column count from one: the stray comma follows two spaces, the quoted name, the
        // colon and a space, which puts it at column 8.
        Assert.Equal("f.json|(file)|not valid JSON at line 2, column 8", e.Message);
        Assert.NotNull(e.InnerException);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed_and_values_read_through()
    {
        var root = JsonPathNode.Parse("{ // note\n \"a\": [1.5, 2], \"b\": null, }", "f.json", new Recorded(), out var document);
        using (document)
        {
            Assert.Equal([1.5f, 2f], root.Field("a").Numbers(2));
            // An explicit null reads the same as an absent optional field.
            Assert.Null(root.OptionalField("b"));
            Assert.Equal("a[1]", root.Field("a").Item(1).Path);
        }
    }
}
