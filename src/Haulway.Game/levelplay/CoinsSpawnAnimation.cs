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

    /// <summary>
    /// Copy i is due 0.07 s × (i + 1) after the start. Each wait runs to the next copy's due time rather
    /// than a fresh 0.07 s, so the frame rate does not stretch the burst (whole frames would make ten
    /// 0.07 s waits last 0.83 s at 60 frames per second); a copy made a little late flies and lives that
    /// much shorter, so every copy is gone one second after its due time.
    /// </summary>
    IEnumerator Burst(int count)
    {
        coinsSound?.Play();
        var start = Time.TimeSinceStart;
        for (var i = 0; ; i++)
        {
            if (i >= count)
            {
                coinsSound?.Stop();
                yield break;
            }

            var due = start + SpawnInterval * (i + 1);
            if (Time.TimeSinceStart < due)
            {
                yield return new WaitForSeconds((float)(due - Time.TimeSinceStart));
            }

            if (coins == null || coins.GameObject.IsDestroyed || target == null || target.GameObject.IsDestroyed)
            {
                coinsSound?.Stop();
                yield break;
            }

            var late = (float)Math.Max(0.0, Time.TimeSinceStart - due);
            var life = Math.Max(FlightSeconds - late, 0f);
            var copy = Instantiate(coins.GameObject, coins.Parent);
            copy.Transform.Position = coins.Position;
            copy.SetActive(true);
            temp = copy.Transform;
            Tweens.Move(temp, target.Position, life, false);
            Destroy(copy, life);
        }
    }
}
