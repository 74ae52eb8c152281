using System.Numerics;
using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Ads;

/// <summary>
/// Keeps a panel's centred card clear of the banners while the panel is open: the card moves right
/// of the medium rectangle's bottom-left slot (centred in the room left beside it) and below the
/// small banner, and shrinks only if a window is too narrow for both. Put it on the card, anchored
/// at the centre of a full-canvas parent. Main thread; no allocation.
/// </summary>
public sealed class MediumBannerClearance : Component
{
    RectTransform? card;
    Canvas? canvas;
    Vector2 naturalSize;

    public override void Awake()
    {
        card = RectTransform.Of(GameObject);
        naturalSize = card.SizeDelta;
    }

    public override void OnEnable() => Place();

    public override void LateUpdate() => Place();

    void Place()
    {
        canvas ??= GetComponentInParent<Canvas>();
        if (card == null || canvas == null)
        {
            return;
        }

        var (centre, scale) = Layout(BannerSlots.CanvasSize(canvas), naturalSize);
        card.AnchoredPosition = centre;
        var s = new Vector3(scale, scale, 1f);
        if (Transform.LocalScale != s)
        {
            Transform.LocalScale = s;
        }
    }

    /// <summary>
    /// Where a card of <paramref name="size"/> goes on a canvas of <paramref name="canvasSize"/>: its
    /// offset from the canvas centre and its scale (1 unless the room beside the banners is smaller).
    /// </summary>
    public static (Vector2 Offset, float Scale) Layout(Vector2 canvasSize, Vector2 size)
    {
        var gap = BannerSlots.Gap;
        var left = BannerSlots.MediumRectangleRect(canvasSize).XMax + gap;
        var right = canvasSize.X - gap;
        var top = BannerSlots.SmallBannerRect(canvasSize).Y - gap;
        var bottom = gap;
        var scale = MathF.Min(1f, MathF.Min((right - left) / size.X, (top - bottom) / size.Y));
        scale = MathF.Max(scale, 0.1f);
        var x = (left + right) / 2f - canvasSize.X / 2f;
        // Centred on the canvas's height unless that would run into the small banner.
        var y = MathF.Max(MathF.Min(0f, top - size.Y * scale / 2f - canvasSize.Y / 2f), bottom + size.Y * scale / 2f - canvasSize.Y / 2f);
        return (new Vector2(x, y), scale);
    }
}
