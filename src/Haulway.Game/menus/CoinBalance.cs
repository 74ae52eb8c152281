using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;

namespace Haulway.Game.Menus;

/// <summary>Shows the saved coin balance ("Coins"), rewritten only when it changes.</summary>
public sealed class CoinBalance : Component
{
    public Label? label;

    int shown;
    bool any;

    public override void Update()
    {
        var coins = SettingsStore.Current.GetInt(PlayerPrefKeys.CoinsKey, 0);
        if (any && coins == shown)
        {
            return;
        }

        any = true;
        shown = coins;
        if (label != null)
        {
            label.Text = coins.ToString("N0");
        }
    }
}
