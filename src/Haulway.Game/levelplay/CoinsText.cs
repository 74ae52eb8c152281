using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;

namespace Haulway.Game.LevelPlay;

/// <summary>Keeps the label on its object showing the coin balance "Coins", rewritten only when the balance changes.</summary>
public sealed class CoinsText : Component
{
    public Label? displaytext;

    int shown;
    bool written;

    public override void Start() => displaytext = GetComponent<Label>();

    public override void Update()
    {
        if (displaytext == null)
        {
            return;
        }

        var coins = SettingsStore.Current.GetInt(PlayerPrefKeys.CoinsKey, 0);
        if (written && coins == shown)
        {
            return;
        }

        shown = coins;
        written = true;
        displaytext.Text = coins.ToString();
    }
}
