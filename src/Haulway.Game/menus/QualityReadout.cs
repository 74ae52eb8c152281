using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Menus;

/// <summary>
/// Keeps the settings panel's quality controls telling the truth: whenever the quality level changes
/// (a saved toggle, the session slider, or anything else), the level's name is shown, the toggle of
/// that level is switched on and the slider moved to it, without running their change actions.
/// </summary>
public sealed class QualityReadout : Component
{
    /// <summary>Shows the name of the level in use ("Medium").</summary>
    public Label? levelName;

    /// <summary>The quality toggles, index = level.</summary>
    public Toggle[] toggles = Array.Empty<Toggle>();

    /// <summary>The session slider.</summary>
    public Slider? slider;

    int shown = -1;

    public override void Update()
    {
        var level = QualitySettings.GetQualityLevel();
        if (level == shown)
        {
            return;
        }

        shown = level;
        if (levelName != null)
        {
            levelName.Text = QualitySettings.Names[level];
        }

        if (level < toggles.Length && toggles[level] != null && !toggles[level].IsOn)
        {
            toggles[level].SetIsOnWithoutNotify(true);
        }

        if (slider != null && (int)slider.Value != level)
        {
            slider.SetValueWithoutNotify(level);
        }
    }
}
