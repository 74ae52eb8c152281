/*
 * Hooks the static Debug.LineLogged event on construction and unhooks it in Dispose, so an
 * undisposed capture would go on collecting and leave the console off.
 */
using Haulway.Engine;

namespace Haulway.Game.Tests.Fixtures;

/// <summary>Collects the debug log lines written while it lives, with the console kept quiet.</summary>
public sealed class LogCapture : IDisposable
{
    readonly bool wasWritingToConsole;

    public LogCapture()
    {
        wasWritingToConsole = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        Debug.LineLogged += OnLine;
    }

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>
    /// Matches the whole text, case included, at any level; a line that merely contains the text is
    /// not counted.
    /// </summary>
    public int Count(string text)
    {
        var n = 0;
        foreach (var (_, t) in Lines)
        {
            if (t == text)
            {
                n++;
            }
        }

        return n;
    }

    public void Clear() => Lines.Clear();

    void OnLine(LogLevel level, string text) => Lines.Add((level, text));

    public void Dispose()
    {
        Debug.LineLogged -= OnLine;
        Debug.WriteToConsole = wasWritingToConsole;
    }
}
