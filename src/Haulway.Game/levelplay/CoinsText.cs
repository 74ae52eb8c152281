using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;

namespace Haulway.Game.LevelPlay;

/// <summary>Keeps the label on its object showing the coin balance "Coins", rewritten in the frame after the balance changes.</summary>
public sealed class CoinsText : Component
{
    public Label? displaytext;

    readonly CoinBalanceWatch watch = new();

    public override void OnEnable() => watch.Start();

    public override void OnDisable() => watch.Stop();

    public override void Start() => displaytext = GetComponent<Label>();

    public override void Update()
    {
        if (displaytext != null && watch.TakeChange(out var coins))
        {
            displaytext.SetNumber(coins);
        }
    }
}
