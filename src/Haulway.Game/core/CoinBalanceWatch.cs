namespace Haulway.Game.Core;

/// <summary>
/// Follows the saved coin balance ("Coins") for a label: answers once for each change of the balance, in the
/// frame after it, with the balance to show. Main thread; no allocation.
/// </summary>
public sealed class CoinBalanceWatch
{
    readonly SavedValueWatch watch = new(SavedKeys.Coins.Key);
    int shown;
    bool any;

    public void Start() => watch.Start();

    public void Stop() => watch.Stop();

    /// <summary>True, with the balance, when it changed since it was last answered (or was never answered).</summary>
    public bool TakeChange(out int coins)
    {
        coins = 0;
        if (!watch.TakeChange())
        {
            return false;
        }

        coins = PlayerProgress.Current.Coins;
        if (any && coins == shown)
        {
            return false;
        }

        any = true;
        shown = coins;
        return true;
    }
}
