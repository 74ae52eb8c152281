using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Packages.Vehicles;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// The replay's timeline bar, on the bar's slider: it shows where the replay stands (or is heading
/// while it seeks), the time against the run's, the state (speed, paused, seeking) and which speed is
/// chosen; a click on the bar, or a drag let go, seeks there. Its buttons call the level's
/// <see cref="ReplayTimeline"/>. The time texts are made once per run, so nothing allocates per frame.
/// It is also the replay camera's orbit input: the player's drags and stick, except a drag on the bar,
/// which seeks and leaves the camera be.
/// </summary>
public sealed class ReplayTimelineView : Component, IPointerDownHandler, IPointerUpHandler, IOrbitInputSource
{
    public const string PauseCaption = "Pause";
    public const string PlayCaption = "Play";
    public const string PausedText = "PAUSED";
    public const string SeekingText = "SEEKING";

    /// <summary>The speed buttons' captions, in the order of <see cref="ReplayTimeline.Speeds"/>.</summary>
    public static readonly string[] SpeedCaptions = { "0.25x", "0.5x", "1x", "2x", "4x" };

    public Slider? bar;
    public Label? timeText;
    public Label? stateText;
    public Label? pauseCaption;

    /// <summary>The speed buttons' backgrounds, index = speed; the chosen one is lit.</summary>
    public Image?[] speedButtons = Array.Empty<Image?>();

    public Color speedColor = Color.Gray;
    public Color chosenSpeedColor = Color.White;

    ReplayTimeline? timeline;
    string[] times = Array.Empty<string>();
    bool scrubbing;
    int shownTenth = -1;
    int shownSpeed = -1;
    int shownState = -1;

    /// <summary>True while the bar is held: it shows the point the pointer is at, and seeks there when let go.</summary>
    public bool IsScrubbing => scrubbing;

    ReplayTimeline? Timeline
    {
        get
        {
            if (!IsAlive(timeline))
            {
                timeline = GamePlayhandler.Instance?.Replay;
                if (timeline?.Record is { } run)
                {
                    times = TimeTexts(run.Steps, run.StepSeconds);
                }
            }

            return timeline;
        }
    }

    public Vector2 ReadOrbit() => scrubbing ? Vector2.Zero : PlayerDrivingInput.Shared.ReadOrbit();

    public void OnClickPause() => Timeline?.TogglePause();

    public void OnClickSpeed(int index) => Timeline?.SetSpeed(index);

    public void OnPointerDown(PointerEventData eventData) => scrubbing = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!scrubbing)
        {
            return;
        }

        scrubbing = false;
        if (bar != null)
        {
            Timeline?.SeekToFraction(bar.NormalizedValue);
        }
    }

    public override void OnDisable() => scrubbing = false;

    public override void LateUpdate()
    {
        var t = Timeline;
        if (t == null || t.TotalSteps <= 0)
        {
            return;
        }

        var step = t.IsSeeking ? t.SeekTarget : t.Step;
        if (!scrubbing && bar != null)
        {
            bar.SetValueWithoutNotify((float)step / t.TotalSteps);
        }

        // While held, the time shown is the one the bar would seek to.
        var at = scrubbing && bar != null ? bar.NormalizedValue * t.TotalSteps : step;
        var tenth = Math.Clamp((int)(at * t.Record!.StepSeconds * 10f), 0, times.Length - 1);
        if (tenth != shownTenth && timeText != null)
        {
            shownTenth = tenth;
            timeText.Text = times[tenth];
        }

        var state = t.IsSeeking ? -2 : t.IsPaused ? -1 : t.SpeedIndex;
        if (state != shownState)
        {
            shownState = state;
            if (stateText != null)
            {
                stateText.Text = state switch
                {
                    -2 => SeekingText,
                    -1 => PausedText,
                    _ => SpeedCaptions[state],
                };
            }

            if (pauseCaption != null)
            {
                pauseCaption.Text = t.IsPaused ? PlayCaption : PauseCaption;
            }
        }

        if (t.SpeedIndex != shownSpeed)
        {
            shownSpeed = t.SpeedIndex;
            for (var i = 0; i < speedButtons.Length; i++)
            {
                if (speedButtons[i] != null)
                {
                    speedButtons[i]!.Color = i == shownSpeed ? chosenSpeedColor : speedColor;
                }
            }
        }
    }

    /// <summary>"0:12.3 / 0:45.1" for every tenth of a second of a run <paramref name="steps"/> long.</summary>
    public static string[] TimeTexts(int steps, float stepSeconds)
    {
        var tenths = Math.Max(0, (int)(steps * stepSeconds * 10f));
        var total = Tenths(tenths);
        var texts = new string[tenths + 1];
        for (var i = 0; i <= tenths; i++)
        {
            texts[i] = Tenths(i) + " / " + total;
        }

        return texts;
    }

    static string Tenths(int tenths) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
}
