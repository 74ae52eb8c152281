/*
 * Carries a text share from Android-style calls to ShareTargets.Current. GetStatic supplies the
 * action name, the extra key and an activity, while CreateState makes the state object that an
 * AndroidJavaObject wraps. Call then picks a handler by the state's type and the method name. The
 * intent must be filled through setAction, setType and putExtra before startActivity, which reads
 * it at once.
 */
namespace Haulway.Packages.AndroidBridge;

/// <summary>
/// The classes the bridge knows on the desktop. There is no Java runtime here: each class the game
/// uses is emulated with the fields and methods it calls, and everything else fails with an
/// <see cref="AndroidJavaException"/> naming what was asked for.
/// </summary>
public static class JavaBridge
{
    /// <summary>The class of the game's player, whose static "currentActivity" is the running activity.</summary>
    public const string PlayerClassName = "com.haulway.engine.GamePlayer";

    public const string IntentClassName = "android.content.Intent";

    /// <summary>
    /// Each read of currentActivity wraps a new ActivityState, so two reads give different objects;
    /// this works because the activity holds no data.
    /// </summary>
    internal static object? GetStatic(string className, string field) => (className, field) switch
    {
        (IntentClassName, "ACTION_SEND") => "android.intent.action.SEND",
        (IntentClassName, "EXTRA_TEXT") => "android.intent.extra.TEXT",
        (PlayerClassName, "currentActivity") => new AndroidJavaObject(new ActivityState()),
        _ => throw new AndroidJavaException($"the class {className} has no static field {field} on this platform"),
    };

    internal static object CreateState(string className, object?[] args) => className switch
    {
        IntentClassName when args.Length == 0 => new IntentState(),
        IntentClassName => throw new AndroidJavaException($"{className} takes no constructor arguments here"),
        _ => throw new AndroidJavaException($"the class {className} is not available on this platform"),
    };

    /// <summary>
    /// Action and Type stay null until set, and an intent lacking either is refused by
    /// StartActivity.
    /// </summary>
    internal sealed class IntentState
    {
        public string? Action;
        public string? Type;
        public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);
    }

    internal sealed class ActivityState;

    internal static object? Call(object state, string method, object?[] args)
    {
        switch (state, method)
        {
            case (IntentState intent, "setAction"):
                intent.Action = Arg<string>(method, args, 0, 1);
                return null;
            case (IntentState intent, "setType"):
                intent.Type = Arg<string>(method, args, 0, 1);
                return null;
            case (IntentState intent, "putExtra"):
                // Both arguments are checked before the store, so a bad value leaves the extras
                // unchanged; a repeated key overwrites its earlier text.
                intent.Extras[Arg<string>(method, args, 0, 2)] = Arg<string>(method, args, 1, 2);
                return null;
            case (ActivityState, "startActivity"):
                StartActivity(Arg<AndroidJavaObject>(method, args, 0, 1));
                return null;
            default:
                // Cutting "State" from the type name makes an unknown call on IntentState report
                // "Intent".
                throw new AndroidJavaException($"no method {method} on {state.GetType().Name.Replace("State", string.Empty)} on this platform");
        }
    }

    static void StartActivity(AndroidJavaObject intentObject)
    {
        if (intentObject.State is not IntentState intent)
        {
            throw new AndroidJavaException("startActivity needs an intent");
        }

        // These literals must match the strings GetStatic hands out, and the comparison is exact:
        // "text/html" falls through to the exception.
        if (intent.Action == "android.intent.action.SEND" && intent.Type == "text/plain"
            && intent.Extras.TryGetValue("android.intent.extra.TEXT", out var text))
        {
            ShareTargets.Current.ShareText(text);
            return;
        }

        throw new AndroidJavaException($"no activity here handles the intent {intent.Action} ({intent.Type})");
    }

    static T Arg<T>(string method, object?[] args, int index, int count)
    {
        if (args.Length != count)
        {
            throw new AndroidJavaException($"{method} takes {count} arguments, not {args.Length}");
        }

        // A null argument fails the type test too. For example, putExtra("k", 5) reports that
        // argument 2 must be a String.
        return args[index] is T t ? t : throw new AndroidJavaException($"argument {index + 1} of {method} must be a {typeof(T).Name}");
    }
}
