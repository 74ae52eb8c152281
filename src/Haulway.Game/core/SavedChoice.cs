using Haulway.Engine;

namespace Haulway.Game.Core;

/// <summary>
/// Reads a saved index that picks one of a fixed set of choices (a control scheme, a quality level, a
/// picture). A value outside the set, from an old build or an edited save, must not break the menu:
/// it is logged as a warning and replaced by a valid choice.
/// </summary>
internal static class SavedChoice
{
    /// <summary>What to use instead of a saved index that lies outside the choices.</summary>
    public enum Fallback
    {
        /// <summary>The given default choice.</summary>
        Default,

        /// <summary>The nearest choice (for ordered choices such as quality levels).</summary>
        Nearest,
    }

    /// <summary>
    /// The saved int under <paramref name="key"/> when it lies in 0 to <paramref name="count"/> - 1;
    /// otherwise a warning and <paramref name="defaultChoice"/> or the nearest choice. With no choices at
    /// all the saved value is returned as it is.
    /// </summary>
    public static int Read(string key, int count, int defaultChoice, Fallback fallback = Fallback.Default)
    {
        var saved = SettingsStore.Current.GetInt(key, 0);
        return Check(key, saved, count, defaultChoice, fallback);
    }

    /// <summary>The range check of <see cref="Read"/> on a value already read.</summary>
    public static int Check(string key, int saved, int count, int defaultChoice, Fallback fallback = Fallback.Default)
    {
        if (count <= 0 || (saved >= 0 && saved < count))
        {
            return saved;
        }

        var used = fallback == Fallback.Nearest ? Math.Clamp(saved, 0, count - 1) : Math.Clamp(defaultChoice, 0, count - 1);
        Debug.LogWarning($"saved \"{key}\" = {saved} is outside 0 to {count - 1}; using {used}");
        return used;
    }
}
