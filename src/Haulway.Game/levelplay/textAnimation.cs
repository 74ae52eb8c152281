using System.Collections;
using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.LevelPlay;

/// <summary>A typewriter: reveals one of <see cref="Strings"/> in <see cref="TextArea"/> one character every <see cref="Speed"/> seconds.</summary>
public sealed class textAnimation : Component
{
    public Label? TextArea;

    /// <summary>Seconds per character.</summary>
    public float Speed = 0.1f;

    public string[] Strings = Array.Empty<string>();

    /// <summary>Which of <see cref="Strings"/> is revealed.</summary>
    public int stringIndex;

    /// <summary>How many characters the next reveal shows.</summary>
    public int CharIndex;

    public override void Start() => StartCoroutine(DisplayTimer());

    /// <summary>
    /// Waits, then shows the first <see cref="CharIndex"/> characters and moves on by one, for ever;
    /// once the whole text is shown it keeps waiting without touching the label. The first reveal
    /// shows no characters, so the first visible one comes after two waits.
    /// </summary>
    public IEnumerator DisplayTimer()
    {
        WaitForSeconds? wait = null;
        while (true)
        {
            if (wait == null || wait.Seconds != Speed)
            {
                wait = new WaitForSeconds(Speed);
            }

            yield return wait;
            if (stringIndex < 0 || stringIndex >= Strings.Length)
            {
                Debug.LogError($"the typewriter on '{Name}' has no text {stringIndex} (it has {Strings.Length})");
                yield break;
            }

            var text = Strings[stringIndex] ?? string.Empty;
            if (CharIndex <= text.Length)
            {
                if (TextArea != null)
                {
                    TextArea.Text = text.Substring(0, Math.Max(CharIndex, 0));
                }

                CharIndex++;
            }
        }
    }
}
