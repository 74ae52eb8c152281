using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.LevelPlay;

namespace Haulway.Game.LevelPlay;

/// <summary>
/// A full-screen fade from black: each time its object is shown it starts opaque, holds briefly, fades
/// out in real time (so it also clears while the game is paused) and hides its object again.
/// </summary>
public sealed class FadeOverlay : Component
{
    public Image? image;

    /// <summary>Seconds the overlay stays opaque before fading.</summary>
    public float hold = 0.15f;

    /// <summary>Seconds of the fade itself.</summary>
    public float fade = 0.7f;

    float shown;

    public override void OnEnable()
    {
        shown = 0f;
        Apply(1f);
    }

    public override void Update()
    {
        shown += Time.UnscaledDeltaTime;
        var t = fade > 0f ? Math.Clamp((shown - hold) / fade, 0f, 1f) : 1f;
        Apply(1f - t * t * (3f - 2f * t));
        if (t >= 1f)
        {
            GameObject.SetActive(false);
        }
    }

    void Apply(float alpha)
    {
        if (image != null)
        {
            var c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}

/// <summary>Moves its object to the player's vehicle (plus an offset) each time it is shown: the completion particles.</summary>
public sealed class PlaceAtPlayer : Component
{
    public Vector3 offset = new(0f, 3f, 0f);

    public override void OnEnable()
    {
        var vehicle = GamePlayhandler.Instance?.playerVehicle;
        if (vehicle != null && !vehicle.IsDestroyed)
        {
            Transform.Position = vehicle.Transform.Position + offset;
        }
    }
}

/// <summary>Plays a coin burst a moment after its object is shown (the reward flying to the balance on the completion panel).</summary>
public sealed class CoinBurstOnShow : Component
{
    public CoinsSpawnAnimation? burst;
    public int count = 10;
    public float delay = 0.35f;

    public override void OnEnable() => Invoke(nameof(Play), delay);

    public override void OnDisable() => CancelInvoke(nameof(Play));

    /// <summary>Flies the coins to the balance; after a replay, which pays nothing, none fly.</summary>
    public void Play()
    {
        if (GamePlayhandler.Instance is { IsReplaying: true })
        {
            return;
        }

        burst?.SpawnCoins(count);
    }
}

/// <summary>
/// Ties a UI object's rectangle to its transform's position, in canvas units, so that code moving
/// transforms (the tweening package) moves UI. A follower takes its start point from where the layout
/// put it, then follows its transform; a mirror keeps its transform on its rectangle's centre (a target
/// to fly to). Copies of a follower follow from wherever their transform is put.
/// </summary>
public sealed class CanvasPoint : Component
{
    public bool mirror;

    bool placed;

    public override void LateUpdate()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect == null || rect.LayoutFrame == 0)
        {
            return;
        }

        if (mirror || !placed)
        {
            var c = rect.CanvasRect.Center;
            Transform.Position = new Vector3(c.X, c.Y, 0f);
            placed = true;
            if (mirror)
            {
                return;
            }
        }

        var parent = rect.Parent;
        var origin = parent != null ? parent.CanvasRect.Min : Vector2.Zero;
        var at = Transform.Position;
        var size = rect.LocalRect.Size;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(at.X, at.Y) - origin;
    }
}
