using System.Collections;
using Haulway.Engine;
using Haulway.Game.Content;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// Collects coin pickups (objects tagged "coin") the vehicle drives through: each counts once into
/// "Cash", shows its effect, vanishes at once and is removed a second later.
/// </summary>
public sealed class CoinScript : Component
{
    public const float RemovalDelay = 1f;

    WaitForSeconds? removalWait;

    public override void OnTriggerEnter(Collider other)
    {
        var pickup = other.GameObject;
        if (!pickup.CompareTag(ContentTags.Coin))
        {
            return;
        }

        // Several of the vehicle's colliders can touch the same pickup in one physics step; the first
        // touch switches the pickup's collider off, and that is what makes the rest count for nothing.
        var box = pickup.GetComponent<BoxCollider>();
        if (!other.Enabled || (box != null && !box.Enabled))
        {
            return;
        }

        ShowEffect(pickup);

        // A replay shows its pickups but counts none: it changes nothing the player has saved.
        if (GetComponent<RunReplayer>() != null)
        {
            return;
        }

        var counter = CoinManagerScript.instance;
        if (IsAlive(counter))
        {
            counter!.AddCoins(1);
        }
        else
        {
            Debug.LogWarning($"a coin was collected in a scene without a coin counter ('{pickup.Name}')");
        }

        Hide(pickup);
        // A timed destroy rather than a routine: a pickup in play allocates nothing.
        Destroy(pickup, RemovalDelay);
    }

    /// <summary>Shows the pickup's effect, hides it and switches its collider off, then destroys it after a second.</summary>
    public IEnumerator ActiveCointAgain(GameObject pickup)
    {
        Hide(pickup);
        yield return removalWait ??= new WaitForSeconds(RemovalDelay);
        Destroy(pickup);
    }

    static void Hide(GameObject pickup)
    {
        ShowEffect(pickup);
        var renderer = pickup.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.Enabled = false;
        }

        var box = pickup.GetComponent<BoxCollider>();
        if (box != null)
        {
            box.Enabled = false;
        }
    }

    static void ShowEffect(GameObject pickup)
    {
        if (pickup.Transform.ChildCount > 0)
        {
            pickup.Transform.GetChild(0).GameObject.SetActive(true);
        }
    }
}
