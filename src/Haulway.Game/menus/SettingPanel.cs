using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Menus;

/// <summary>
/// The settings panel's quality slider and its music and sound switches. Neither switch is saved:
/// both start off at every launch. The saved quality toggles, the control scheme and the speed unit
/// belong to <see cref="MainMenuHandler"/>.
/// </summary>
public sealed class SettingPanel : Component
{
    /// <summary>The quality slider; its value is a quality level.</summary>
    public Slider? MySLider;

    /// <summary>True while all audio is paused by the sound switch; false at launch.</summary>
    public static bool issound { get => ThisRun.Value.issound; set => ThisRun.Value.issound = value; }

    /// <summary>Flipped by the music switch; false at launch. The music itself is switched by <see cref="MenuMusic"/>.</summary>
    public static bool ismusic { get => ThisRun.Value.ismusic; set => ThisRun.Value.ismusic = value; }

    /// <summary>Sets the quality level to the slider's value, cut to a whole number. The level is not saved.</summary>
    public void QualityFun()
    {
        if (MySLider != null)
        {
            QualitySettings.SetQualityLevel((int)MySLider.Value);
        }
    }

    /// <summary>Flips <see cref="ismusic"/>.</summary>
    public void Musicfun() => ismusic = !ismusic;

    /// <summary>The first press pauses all audio of the game, the next resumes it; the pause lasts across scene loads.</summary>
    public void Soundfun()
    {
        if (!issound)
        {
            issound = true;
            AudioListener.Pause = true;
        }
        else
        {
            AudioListener.Pause = false;
            issound = false;
        }
    }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public bool issound;
        public bool ismusic;
    }
}
