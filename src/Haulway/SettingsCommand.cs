/*
 * Runs one settings subcommand in two stages: Parse turns the arguments into a Request, throwing
 * FormatException for a malformed one, and Execute carries it out on the store, which is opened in
 * between. The value given to set takes its type from a flag or, without one, from the shape of
 * its text. While the store is open, the debug log's warnings and errors go to the given stderr.
 * The two verbs that change data test that the store has a file before writing and look at
 * LastWriteError after it, so success is printed only when both pass.
 */
using System.Globalization;
using Haulway.Engine;

namespace Haulway;

/// <summary>
/// <c>haulway settings list | get KEY | set KEY VALUE [--int|--float|--string] | reset</c>: reads and edits the
/// saved settings in <c>DATA_DIR/settings.db</c>. Each value prints as one <c>key type value</c> line, with the
/// type one of <c>int</c>, <c>float</c>, <c>string</c> and a float in its shortest round-trip invariant form.
/// Exit codes: 0 done, 1 the key is absent or the store could not save, 2 a usage error.
/// </summary>
internal static class SettingsCommand
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int UsageError = 2;

    public const string Usage = "usage: haulway settings list | get KEY | set KEY VALUE [--int|--float|--string] | reset [--data-dir DIR]";

    public static int Run(IReadOnlyList<string> args, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count == 0)
        {
            return Misuse(stderr, "settings needs a subcommand");
        }

        // A separate list, because Parse removes the type flags from it; the caller's arguments
        // stay as they were.
        var rest = args.Skip(1).ToList();
        // Unknown verbs must stop here: Execute treats any verb it does not name as reset, which
        // deletes everything.
        switch (args[0])
        {
            case "list":
            case "get":
            case "set":
            case "reset":
                break;
            case "help":
            case "--help":
            case "-h":
                stdout.WriteLine(Usage);
                return Ok;
            default:
                return Misuse(stderr, $"unknown settings subcommand '{args[0]}'");
        }

        // Check the arguments before the store is opened, so a usage error touches no file.
        Request request;
        // FormatException is how Parse and ParseValue report a usage error; its message is printed
        // as it stands, followed by the usage line.
        try
        {
            request = Parse(args[0], rest);
        }
        catch (FormatException e)
        {
            return Misuse(stderr, e.Message);
        }

        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"haulway settings: cannot create the data folder {dataDir}: {e.Message}");
            return Failed;
        }

        // The store reports a damaged or unusable file through the debug log; here that goes to our stderr.
        void Relay(LogLevel level, string line)
        {
            if (level != LogLevel.Info)
            {
                stderr.WriteLine($"haulway settings: {line}");
            }
        }

        // The flag is static, so its old value is kept and restored in the finally block for
        // whatever runs later in the process.
        var console = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        Debug.LineLogged += Relay;
        try
        {
            // Closed before the finally block detaches Relay, so a problem logged while closing is
            // still shown.
            using var store = SettingsStore.Open(Path.Combine(dataDir, SettingsStore.FileName));
            return Execute(request, store, stdout, stderr);
        }
        finally
        {
            Debug.LineLogged -= Relay;
            Debug.WriteToConsole = console;
        }
    }

    /// <summary>
    /// Key is null for list and reset. Entry is filled for set alone and is the default value for
    /// the other verbs.
    /// </summary>
    sealed record Request(string Verb, string? Key, SettingEntry Entry);

    static Request Parse(string verb, List<string> rest)
    {
        SettingType? type = null;
        if (verb == "set")
        {
            // Walks backwards so that RemoveAt shifts only items already looked at. A flag may
            // stand anywhere: "set --int speed 5" and "set speed 5 --int" both leave speed and 5.
            for (var i = rest.Count - 1; i >= 0; i--)
            {
                SettingType? flag = rest[i] switch
                {
                    "--int" => SettingType.Int,
                    "--float" => SettingType.Float,
                    "--string" => SettingType.String,
                    _ => null,
                };
                if (flag == null)
                {
                    continue;
                }

                // Repeating the same flag is accepted; two different ones are an error.
                if (type != null && type != flag)
                {
                    throw new FormatException("give at most one of --int, --float, --string");
                }

                type = flag;
                rest.RemoveAt(i);
            }
        }

        // Counted after the flags are gone, so set needs exactly a key and a value.
        var wanted = verb switch
        {
            "get" => 1,
            "set" => 2,
            _ => 0,
        };
        if (rest.Count < wanted)
        {
            // "set speed" lacks its value, while "set" or "get" alone lacks the key.
            throw new FormatException(verb == "set" && rest.Count == 1 ? "set needs a value after the key" : $"{verb} needs a key");
        }

        if (rest.Count > wanted)
        {
            // With too many arguments, rest[wanted] is the first surplus one: "get a b" names b.
            throw new FormatException($"unexpected argument '{rest[wanted]}' after {verb}");
        }

        var key = wanted > 0 ? rest[0] : null;
        if (key != null && key.Length == 0)
        {
            throw new FormatException("the key must not be empty");
        }

        return new Request(verb, key, verb == "set" ? ParseValue(key!, rest[1], type) : default);
    }

    static int Execute(Request request, SettingsStore store, TextWriter stdout, TextWriter stderr)
    {
        switch (request.Verb)
        {
            case "list":
                foreach (var entry in store.List())
                {
                    stdout.WriteLine(Format(entry));
                }

                return Ok;

            case "get":
                if (!store.TryGet(request.Key!, out var found))
                {
                    stderr.WriteLine($"haulway settings: no setting named '{request.Key}'");
                    return Failed;
                }

                stdout.WriteLine(Format(found));
                return Ok;

            case "set":
                var parsed = request.Entry;
                // Tested before the change, because a store without a file has nowhere to keep it
                // once the command ends.
                if (!CanSave(store, stderr))
                {
                    return Failed;
                }

                // Value is held as an object, and unboxing needs the exact type, so each cast must
                // match the type ParseValue stored beside it.
                switch (parsed.Type)
                {
                    case SettingType.Int:
                        store.SetInt(parsed.Key, (int)parsed.Value);
                        break;
                    case SettingType.Float:
                        store.SetFloat(parsed.Key, (float)parsed.Value);
                        break;
                    default:
                        store.SetString(parsed.Key, (string)parsed.Value);
                        break;
                }

                if (store.LastWriteError != null)
                {
                    stderr.WriteLine($"haulway settings: '{parsed.Key}' was not saved: {store.LastWriteError}");
                    return Failed;
                }

                // Prints what the store now holds, not what was typed: "set lives +007" answers
                // "lives int 7".
                store.TryGet(parsed.Key, out var stored);
                stdout.WriteLine(Format(stored));
                return Ok;

            default: // reset
                if (!CanSave(store, stderr))
                {
                    return Failed;
                }

                // Counted before the deletion, as the list is empty after it.
                var count = store.List().Count;
                store.DeleteAll();
                if (store.LastWriteError != null)
                {
                    stderr.WriteLine($"haulway settings: the settings were not deleted: {store.LastWriteError}");
                    return Failed;
                }

                stdout.WriteLine($"deleted all settings ({count}) from {store.FilePath}");
                return Ok;
        }
    }

    /// <summary>
    /// A null FilePath means the store has no file behind it; set and reset then end with exit code
    /// 1, while list and get do not ask.
    /// </summary>
    static bool CanSave(SettingsStore store, TextWriter stderr)
    {
        if (store.FilePath != null)
        {
            return true;
        }

        stderr.WriteLine("haulway settings: the settings file cannot be written, so nothing was changed");
        return false;
    }

    /// <summary>One <c>key type value</c> line.</summary>
    public static string Format(SettingEntry entry) => entry.Type switch
    {
        SettingType.Int => $"{entry.Key} int {((int)entry.Value).ToString(CultureInfo.InvariantCulture)}",
        SettingType.Float => $"{entry.Key} float {((float)entry.Value).ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"{entry.Key} string {entry.Value}",
    };

    /// <summary>
    /// The value of <c>set</c>: of the flag's type when one is given, else an int when it is a whole number,
    /// a float when it is a decimal number (digits with a point or an exponent), and a string otherwise.
    /// A number out of its type's range is an error rather than a silently different value.
    /// </summary>
    public static SettingEntry ParseValue(string key, string text, SettingType? type)
    {
        // A flag wins over the shape of the text, so "5" with --string stays text.
        var inferred = type ?? Infer(text);
        switch (inferred)
        {
            case SettingType.Int:
                // Shape comes before range so that each gets its own message: "abc" is not a whole
                // number, while 3000000000 is one but exceeds 2147483647. The range error also
                // applies without a flag; such a number does not turn into a float.
                if (!IsWholeNumber(text))
                {
                    throw new FormatException($"'{text}' is not a whole number (--int takes -2147483648 to 2147483647)");
                }

                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                {
                    throw new FormatException($"'{text}' is out of the range of an int (-2147483648 to 2147483647); use --float or --string");
                }

                return new SettingEntry(key, SettingType.Int, n);

            case SettingType.Float:
                // Takes more than Infer does: NaN is a float with --float, but a string when no
                // flag is given.
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                {
                    throw new FormatException($"'{text}' is not a number (--float takes forms like 1.5, -2e3, NaN, Infinity)");
                }

                // Parsing a number too large for a float, such as 1e40, succeeds and yields
                // infinity, so it is caught here. Infinity passes when the text spells it out.
                if (float.IsInfinity(f) && !text.Contains("Infinity", StringComparison.Ordinal))
                {
                    throw new FormatException($"'{text}' is out of the range of a float; use --string to keep it as text");
                }

                return new SettingEntry(key, SettingType.Float, f);

            default:
                return new SettingEntry(key, SettingType.String, text);
        }
    }

    static SettingType Infer(string text)
    {
        // Whole numbers go first because IsDecimalNumber accepts plain digits too; in the other
        // order 12 would become a float.
        if (IsWholeNumber(text))
        {
            return SettingType.Int;
        }

        return IsDecimalNumber(text) ? SettingType.Float : SettingType.String;
    }

    // [+-]digits
    static bool IsWholeNumber(string s)
    {
        var i = s.Length > 0 && (s[0] == '-' || s[0] == '+') ? 1 : 0;
        // True for empty text and for a lone sign, neither of which has a digit.
        if (i == s.Length)
        {
            return false;
        }

        for (; i < s.Length; i++)
        {
            // ASCII digits only, as int.TryParse takes no others; digits of other scripts make the
            // text a string.
            if (!char.IsAsciiDigit(s[i]))
            {
                return false;
            }
        }

        return true;
    }

    // [+-](digits[.digits] | .digits)[(e|E)[+-]digits]
    static bool IsDecimalNumber(string s)
    {
        var i = s.Length > 0 && (s[0] == '-' || s[0] == '+') ? 1 : 0;
        // Counts digits on both sides of the point together, so "5." and ".5" pass and "." alone
        // does not.
        var digits = 0;
        while (i < s.Length && char.IsAsciiDigit(s[i]))
        {
            i++;
            digits++;
        }

        if (i < s.Length && s[i] == '.')
        {
            i++;
            while (i < s.Length && char.IsAsciiDigit(s[i]))
            {
                i++;
                digits++;
            }
        }

        if (digits == 0)
        {
            return false;
        }

        if (i < s.Length && (s[i] == 'e' || s[i] == 'E'))
        {
            i++;
            if (i < s.Length && (s[i] == '-' || s[i] == '+'))
            {
                i++;
            }

            var exponent = 0;
            while (i < s.Length && char.IsAsciiDigit(s[i]))
            {
                i++;
                exponent++;
            }

            // An exponent mark needs at least one digit after it, so "1e" and "1e+" are strings.
            if (exponent == 0)
            {
                return false;
            }
        }

        // Anything left over makes it text: "1.5kg" stops at index 3 of 5.
        return i == s.Length;
    }

    /// <summary>
    /// Reached only before the store is opened, so exit code 2 means that no setting was read or
    /// changed.
    /// </summary>
    static int Misuse(TextWriter stderr, string message)
    {
        stderr.WriteLine($"haulway settings: {message}");
        stderr.WriteLine(Usage);
        return UsageError;
    }
}
