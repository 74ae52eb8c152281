using System.Collections;
using Haulway.Engine;
using Haulway.Packages.Tweening;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// A burst of coin icons: copies of <see cref="coins"/> appear one every 0.07 s at its position and
/// each flies to <see cref="target"/> in a second, then vanishes. <see cref="coinsSound"/> plays while
/// copies are being made.
/// </summary>
public sealed class CoinsSpawnAnimation : Component
{
    public const float SpawnInterval = 0.07f;
    public const float FlightSeconds = 1f;

    /// <summary>The icon to copy; the copies are made under its parent at its position.</summary>
    public Transform? coins;

    /// <summary>Where the copies fly to.</summary>
    public Transform? target;

    public AudioSource? coinsSound;

    /// <summary>The copy made last.</summary>
    public Transform? temp;

    public Tween? sequencesss;

    WaitForSeconds? spawnWait;

    /// <summary>Plays a burst of <paramref name="count"/> flying coins.</summary>
    public void SpawnCoins(int count)
    {
        if (coins == null || target == null)
        {
            Debug.LogError($"the coin burst on '{Name}' has no icon or no target to fly to");
            return;
        }

        StartCoroutine(Burst(count));
    }

    IEnumerator Burst(int count)
    {
        coinsSound?.Play();
        for (var i = 0; ; i++)
        {
            if (i >= count)
            {
                coinsSound?.Stop();
                yield break;
            }

            yield return spawnWait ??= new WaitForSeconds(SpawnInterval);
            if (coins == null || coins.GameObject.IsDestroyed || target == null || target.GameObject.IsDestroyed)
            {
                coinsSound?.Stop();
                yield break;
            }

            var copy = Instantiate(coins.GameObject, coins.Parent);
            copy.Transform.Position = coins.Position;
            copy.SetActive(true);
            temp = copy.Transform;
            Tweens.Move(temp, target.Position, FlightSeconds, false);
            Destroy(copy, FlightSeconds);
        }
    }
}
