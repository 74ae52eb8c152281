using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// The level's countdown, on the HUD's timer object: while <see cref="TimerOn"/> is set it counts
/// <see cref="time"/> down in scaled game time, shows it as minutes:seconds:milliseconds, and fails
/// the level once when it runs out.
/// </summary>
public sealed class TimeScript : Component
{
    /// <summary>The live countdown; a destroyed one counts as none.</summary>
    public static TimeScript? Instance { get => ThisRun.Value.Instance; set => ThisRun.Value.Instance = value; }

    /// <summary>The countdown runs while true. Class-wide, so it outlives scene loads.</summary>
    public static bool TimerOn { get => ThisRun.Value.TimerOn; set => ThisRun.Value.TimerOn = value; }

    /// <summary>True once the time ran out; blocks further display and a second failure.</summary>
    public static bool timeup { get => ThisRun.Value.timeup; set => ThisRun.Value.timeup = value; }

    // Part strings are taken from these tables (filled on first use), so a running countdown builds
    // only the label itself, and only when one of its parts changed.
    static readonly string?[] MinuteTexts = new string?[100];
    static readonly string?[] SecondTexts = new string?[61];
    static readonly string?[] MillisecondTexts = new string?[1001];

    public Label? timeDisplayText;

    /// <summary>Seconds left.</summary>
    public float time;

    public string minutes = string.Empty;
    public string seconds = string.Empty;
    public string milliseconds = string.Empty;

    string? shownMinutes;
    string? shownSeconds;
    string? shownMilliseconds;

    public override void Awake()
    {
        if (!IsAlive(Instance))
        {
            Instance = this;
        }
    }

    public override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public override void Start() => timeup = false;

    public override void Update()
    {
        if (TimerOn)
        {
            DisplayStep();
        }
    }

    /// <summary>Shows the time left at the start of this frame, counts the frame off, and fails the level when none is left.</summary>
    void DisplayStep()
    {
        if (timeup)
        {
            return;
        }

        minutes = MinutesText((int)time / 60);
        seconds = SecondsText(time % 60f);
        milliseconds = MillisecondsText(time * 1000f % 1000f);
        time -= Time.DeltaTime;

        if (timeDisplayText != null
            && !(ReferenceEquals(minutes, shownMinutes) && ReferenceEquals(seconds, shownSeconds) && ReferenceEquals(milliseconds, shownMilliseconds)))
        {
            shownMinutes = minutes;
            shownSeconds = seconds;
            shownMilliseconds = milliseconds;
            // One string per change: the parts come from the tables, and the span overload needs no array.
            timeDisplayText.Text = string.Concat((ReadOnlySpan<string?>)[minutes, seconds.Length < 2 ? ":0" : ":", seconds, ":", milliseconds]);
        }

        if (time <= 0f && !timeup)
        {
            timeup = true;
            TimerOn = false;
            GamePlayhandler.Instance?.LevelFailed();
        }
    }

    static string MinutesText(int value)
    {
        if (value < 0 || value >= MinuteTexts.Length)
        {
            return value.ToString();
        }

        return MinuteTexts[value] ??= value.ToString();
    }

    /// <summary>The seconds part as fixed-point with no decimals (ties to even, as that format rounds).</summary>
    static string SecondsText(float value)
    {
        if (!(value >= 0f))
        {
            return value.ToString("f0");
        }

        var whole = (int)MathF.Round(value, MidpointRounding.ToEven);
        return whole < SecondTexts.Length ? SecondTexts[whole] ??= whole.ToString() : value.ToString("f0");
    }

    /// <summary>The milliseconds part rounded to a whole number with at least two digits (ties away from zero, as that format rounds).</summary>
    static string MillisecondsText(float value)
    {
        if (!(value >= 0f))
        {
            return value.ToString("00");
        }

        var whole = (int)MathF.Round(value, MidpointRounding.AwayFromZero);
        return whole < MillisecondTexts.Length ? MillisecondTexts[whole] ??= whole.ToString("00") : value.ToString("00");
    }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public TimeScript? Instance;
        public bool TimerOn;
        public bool timeup;
    }
}
