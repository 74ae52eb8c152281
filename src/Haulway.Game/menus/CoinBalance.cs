using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;

namespace Haulway.Game.Menus;

/// <summary>Shows the saved coin balance ("Coins"), rewritten in the frame after the balance changes.</summary>
public sealed class CoinBalance : Component
{
    public Label? label;

    readonly CoinBalanceWatch watch = new();

    public override void OnEnable() => watch.Start();

    public override void OnDisable() => watch.Stop();

    public override void Update()
    {
        if (watch.TakeChange(out var coins) && label != null)
        {
            label.Text = coins.ToString("N0");
        }
    }
}
