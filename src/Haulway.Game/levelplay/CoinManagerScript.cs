using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;

namespace Haulway.Game.LevelPlay;

/// <summary>Counts the coin pickups collected on the track in the saved counter "Cash" and shows it.</summary>
public sealed class CoinManagerScript : Component
{
    public const string CashKey = SavedKeys.CashKey;

    /// <summary>The scene's counter, registered before its first frame.</summary>
    public static CoinManagerScript? instance { get => ThisRun.Value.instance; set => ThisRun.Value.instance = value; }

    /// <summary>The count after the last pickup, as written to "Cash".</summary>
    public static int cointCount { get => ThisRun.Value.cointCount; set => ThisRun.Value.cointCount = value; }

    public Label? coinText;
    public AudioSource? audioSource;
    public AudioClip? coinSound;

    public override void Start()
    {
        instance = this;
        if (coinText != null)
        {
            coinText.Text = PlayerProgress.Current.Cash.ToString();
        }
    }

    /// <summary>Adds <paramref name="amount"/> to "Cash", shows the new count and plays the pickup sound.</summary>
    public void AddCoins(int amount)
    {
        cointCount = PlayerProgress.Current.AddCash(amount);
        if (coinText != null)
        {
            coinText.SetNumber(cointCount);
        }

        if (audioSource != null && coinSound != null)
        {
            audioSource.PlayOneShot(coinSound, 1f);
        }
    }

    // The class-wide values of this type, one set per run of the game.
    static readonly PerRuntime<ClassWide> ThisRun = new();

    sealed class ClassWide
    {
        public CoinManagerScript? instance;
        public int cointCount;
    }
}
