using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Content;
using Haulway.Game.Core;

namespace Haulway.Game.Menus;

/// <summary>
/// The level-selection panel: every level button is locked, the buttons up to the saved
/// "UnlockedLevel" are opened, every button is labelled "Level N", and a tap saves "SelectedLevel" for
/// the gameplay scene. The panel is rebuilt from the saved settings each time it opens, so a level
/// completed in play shows as open the next time. Choosing a level starts nothing: the play buttons do.
/// </summary>
public sealed class LevelSelectionManager : Component
{
    /// <summary>One button per level, index = level number (0-based): a label on child 0, a lock icon on child <see cref="lockIndex"/>.</summary>
    public GameObject[] levelsBtn = Array.Empty<GameObject>();

    /// <summary>Per level, false when its content could not be loaded: its button stays locked. Missing entries count as true.</summary>
    public bool[] levelAvailable = Array.Empty<bool>();

    /// <summary>What an unavailable level's button says in place of its name.</summary>
    public const string UnavailableText = "Could not be loaded";

    /// <summary>Child index of the lock icon inside every level button.</summary>
    public int lockIndex = 1;

    /// <summary>Kept for the scene's highlight art; not read by the code.</summary>
    public int HighlightIndex;

    int unlockedLevel;

    /// <summary>Child index of the frame that marks the chosen level inside every level button (-1: none).</summary>
    public int selectedMarkIndex = -1;

    /// <summary>Per level, the label under its name that shows its medal and best time (empty before a first delivery); nulls allowed.</summary>
    public Label?[] levelRecordText = Array.Empty<Label?>();

    /// <summary>Per level, its medal times; a null (or missing) entry gives no medal.</summary>
    public MedalTimes?[] levelMedals = Array.Empty<MedalTimes?>();

    /// <summary>The button that replays the chosen level's best run, shown only when the level has one.</summary>
    public GameObject? replayBestButton;

    /// <summary>Optional line saying how far the player has come ("3 of 12 levels open").</summary>
    public Label? progressText;

    // Click actions are added once; the panel opens many times.
    bool bound;

    /// <summary>The highest open level as last checked (0-based).</summary>
    public int UnlockedLevel => unlockedLevel;

    public override void OnEnable() => CheckLevels();

    public override void Start() => CheckLevels();

    /// <summary>Whether level <paramref name="index"/>'s content loaded.</summary>
    public bool IsAvailable(int index) => index < 0 || index >= levelAvailable.Length || levelAvailable[index];

    /// <summary>Saves the tapped level as the one to play; a level that could not be loaded is refused.</summary>
    public void OnClickLevel(int Index)
    {
        if (!IsAvailable(Index))
        {
            Debug.LogWarning($"level {Index + 1} could not be loaded and cannot be played");
            return;
        }

        PlayerProgress.Current.SelectLevel(Index);
        ShowSelection();
    }

    void CheckLevels()
    {
        var progress = PlayerProgress.Current;
        unlockedLevel = progress.UnlockedLevel;

        for (var i = 0; i < levelsBtn.Length; i++)
        {
            SetOpen(levelsBtn[i], false);
        }

        if (unlockedLevel >= 0)
        {
            // The last level's completion raises the value to the number of levels: everything is open.
            var last = Math.Min(unlockedLevel, levelsBtn.Length - 1);
            if (unlockedLevel > levelsBtn.Length)
            {
                Debug.LogWarning($"saved \"{PlayerPrefKeys.UnlockedLevelKey}\" = {unlockedLevel} is past the {levelsBtn.Length} levels; every level is open");
            }

            for (var i = 0; i <= last; i++)
            {
                SetOpen(levelsBtn[i], IsAvailable(i));
            }
        }

        var mode = MainMenuHandler.selectedMode;
        Debug.Log("Mode " + mode + "Levels " + SavedKeys.ModeUnlockedLevel(mode).Read(SettingsStore.Current));

        for (var j = 0; j < levelsBtn.Length; j++)
        {
            var button = levelsBtn[j];
            if (button == null)
            {
                continue;
            }

            if (button.Transform.ChildCount > 0)
            {
                var label = button.Transform.GetChild(0).GameObject.GetComponent<Label>();
                if (label != null)
                {
                    label.Text = "Level " + (j + 1);
                }
            }

            if (!bound)
            {
                var index = j;
                button.GetComponent<Button>()?.OnClick.AddListener(() => OnClickLevel(index));
            }
        }

        bound = true;
        ShowRecords();
        ShowProgress();
        ShowSelection();
    }

    /// <summary>Writes each level's medal and best time, day or night, into its button.</summary>
    void ShowRecords()
    {
        var records = RunRecords.Current;
        for (var i = 0; i < levelRecordText.Length; i++)
        {
            var label = levelRecordText[i];
            if (label == null)
            {
                continue;
            }

            var best = records.Best(i);
            if (best == null)
            {
                label.Text = string.Empty;
                continue;
            }

            var medal = i < levelMedals.Length && levelMedals[i] is { } medals ? medals.For(best.Seconds) : Medal.None;
            var time = RunRecord.FormatTime(best.Seconds);
            label.Text = medal == Medal.None ? "Best " + time : MedalTimes.Name(medal) + "  " + time;
            label.Color = MedalTimes.Colour(medal);
        }
    }

    void SetOpen(GameObject? button, bool open)
    {
        if (button == null)
        {
            return;
        }

        var b = button.GetComponent<Button>();
        if (b != null)
        {
            b.Interactable = open;
        }

        if (lockIndex >= 0 && lockIndex < button.Transform.ChildCount)
        {
            button.Transform.GetChild(lockIndex).GameObject.SetActive(!open);
        }
    }

    void ShowProgress()
    {
        if (progressText == null)
        {
            return;
        }

        var count = levelsBtn.Length;
        progressText.Text = unlockedLevel >= count
            ? "All " + count + " levels cleared"
            : Math.Max(0, unlockedLevel + 1) + " of " + count + " levels open";
    }

    void ShowSelection()
    {
        var selected = PlayerProgress.Current.SelectedLevel;
        if (replayBestButton != null)
        {
            var hasBest = RunRecords.Current.Best(selected) != null;
            if (replayBestButton.ActiveSelf != hasBest)
            {
                replayBestButton.SetActive(hasBest);
            }
        }

        if (selectedMarkIndex < 0)
        {
            return;
        }

        for (var i = 0; i < levelsBtn.Length; i++)
        {
            var button = levelsBtn[i];
            if (button != null && selectedMarkIndex < button.Transform.ChildCount)
            {
                button.Transform.GetChild(selectedMarkIndex).GameObject.SetActive(i == selected);
            }
        }
    }
}
